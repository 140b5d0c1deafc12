/*
 * Fills the surroundings of a night city or downtown track with box-shaped office blocks, and does
 * nothing for other themes. BuildCity walks a square grid over the path's extent, sizes a block
 * for each cell and drops those too near the road or other scenery. Block adds the faces of those
 * kept to one shared mesh, while colliders and scenery circles are made one per block.
 */
using System.Numerics;
using Korvane.Content.Meshes;
using Korvane.Engine;

namespace Korvane.Content.Tracks;

public static partial class TrackBuilder
{
    /// <summary>Night city: blocks of offices with window grids in place of trees.</summary>
    static void BuildCity(Context c)
    {
        var t = c.Track;
        if (t.Definition.Theme is not (TrackTheme.NightCity or TrackTheme.Downtown)) return;
        var parent = new SceneObject("City", t.Root.Transform);
        var mb = new MeshKit();
        var (min, max) = Extent(c.Path);
        min -= new Vector2(200); max += new Vector2(200);
        // Seeded from the track's salt, so a track gets the same city each time.
        var rnd = new Random(t.Definition.Salt + 9);
        const float cell = 36f;
        int placed = 0;
        for (float x = min.X; x < max.X; x += cell)
            for (float z = min.Y; z < max.Y; z += cell)
            {
                // Draw the sizes before any rejection, so a refused cell doesn't shift the random
                // numbers of later ones. Sides are 14 to 28 m, leaving at least 8 m between
                // neighbours in a 36 m cell. Squaring favours low blocks: a draw of 0.5 gives 29.5
                // m, not 47.
                float w = 14f + rnd.NextSingle() * 14f, d = 14f + rnd.NextSingle() * 14f, h = 12f + MathF.Pow(rnd.NextSingle(), 2) * 70f;
                var centre = new Vector3(x + cell / 2, Footing, z + cell / 2);
                // Half the diagonal reaches the corners, so the circle covers the whole footprint.
                float reach = new Vector2(w, d).Length() / 2;
                if (!c.Clear(centre, VergeWidth + 6f + reach) || Crowded(t, centre, reach)) continue;
                // Window UVs: one texture tile per 8 m of facade, so floors read at a believable scale.
                Block(mb, centre, new Vector3(w, h, d));
                AddBox(parent, centre + Vector3.UnitY * h / 2, Quaternion.Identity, new Vector3(w, h, d), "Block " + placed++);
                t.Scenery.Add(new SceneryFootprint("Building", centre, reach));
            }
        if (placed > 0) AddMesh(parent, "Buildings", mb.ToMesh("Buildings"), c.Mats.Facade);
    }

    static void Block(MeshKit mb, Vector3 foot, Vector3 size)
    {
        float x0 = foot.X - size.X / 2, x1 = foot.X + size.X / 2, z0 = foot.Z - size.Z / 2, z1 = foot.Z + size.Z / 2;
        float y0 = foot.Y, y1 = foot.Y + size.Y;
        const float tile = 8f;
        void Wall(Vector3 a, Vector3 b)
        {
            // A wall 24 m long and 20 m high spans 3 by 2.5 tiles.
            float len = Vector3.Distance(a, b) / tile, hgt = size.Y / tile;
            mb.Quad(a, a + Vector3.UnitY * size.Y, b + Vector3.UnitY * size.Y, b, new Vector2(0, 0), new Vector2(0, hgt), new Vector2(len, hgt), new Vector2(len, 0));
        }
        // Going round the corners in this order turns all four walls outward; swapping a wall's
        // ends would face it inward.
        Wall(new Vector3(x0, y0, z0), new Vector3(x1, y0, z0));
        Wall(new Vector3(x1, y0, z0), new Vector3(x1, y0, z1));
        Wall(new Vector3(x1, y0, z1), new Vector3(x0, y0, z1));
        Wall(new Vector3(x0, y0, z1), new Vector3(x0, y0, z0));
        // The roof uses only a tiny corner of the facade texture, so no windows show on it.
        mb.Quad(new Vector3(x0, y1, z0), new Vector3(x0, y1, z1), new Vector3(x1, y1, z1), new Vector3(x1, y1, z0), Vector2.Zero, new Vector2(0.01f, 0.01f));
    }
}
