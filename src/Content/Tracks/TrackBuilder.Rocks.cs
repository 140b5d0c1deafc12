using System.Numerics;
using Korvane.Content.Meshes;
using Korvane.Engine;
using Korvane.Engine.Rendering;

namespace Korvane.Content.Tracks;

public static partial class TrackBuilder
{
    /// <summary>Canyon and quarry themes: layered rock buttes and mesas standing back from the track.</summary>
    static void BuildRocks(Context c)
    {
        var t = c.Track;
        if (t.Definition.Theme is not (TrackTheme.DesertCanyon or TrackTheme.Dirt)) return;
        var parent = new SceneObject("Rocks", t.Root.Transform);
        var mb = new MeshKit();
        var (min, max) = Extent(c.Path);
        min -= new Vector2(220); max += new Vector2(220);
        var rnd = new Random(t.Definition.Salt + 5);
        var light = t.Palette.Hills * 1.15f; var dark = t.Palette.Hills * 0.75f;
        int placed = 0;
        for (int attempt = 0; attempt < 400 && placed < 70; attempt++)
        {
            var centre = new Vector3(min.X + rnd.NextSingle() * (max.X - min.X), Footing, min.Y + rnd.NextSingle() * (max.Y - min.Y));
            // A quarry's heaps and benches are broad and low; a canyon's buttes stand tall.
            bool quarry = t.Definition.Theme == TrackTheme.Dirt;
            float radius = quarry ? 10f + rnd.NextSingle() * 20f : 6f + rnd.NextSingle() * 18f;
            float height = radius * (quarry ? 0.35f + rnd.NextSingle() * 0.4f : 0.8f + rnd.NextSingle() * 1.6f);
            if (!c.Clear(centre, TreeClearance + radius + 6f) || Crowded(t, centre, radius + 4f)) continue;
            centre.Y = c.FootingUnder(centre, radius);
            int tiers = quarry ? 3 + rnd.Next(2) : 2 + rnd.Next(2);
            Butte(mb, centre, radius, height, tiers, quarry ? 0.8f : 0.74f, rnd.Next(), dark, light);
            float inner = radius * 0.8f;
            AddBox(parent, centre + Vector3.UnitY * height / 2, Rotation.Euler(0, rnd.NextSingle() * 90f, 0), new Vector3(inner, height, inner), "Rock " + placed);
            t.Scenery.Add(new SceneryFootprint("Rock", centre, radius));
            placed++;
        }
        mb.Color = Color.White;
        if (placed > 0) AddMesh(parent, "Rock formations", mb.ToMesh("Rock formations", uv: false), c.Mats.VertexColored);
    }

    /// <summary>Columns round a butte and rows up each of its tiers.</summary>
    internal const int ButteColumns = 16, ButteRowsPerTier = 3;

    /// <summary>
    /// A rock butte or spoil heap standing on <paramref name="foot"/>: tiers that narrow by <paramref name="narrow"/>
    /// each, their faces rounded into ledges, the outline roughened by noise round and up it; shared corners with
    /// smooth normals, banded from dark at the foot to light at the top, capped on top and open at the foot
    /// (which stands in the ground). Never wider than <paramref name="radius"/> nor taller than <paramref name="height"/>.
    /// </summary>
    internal static void Butte(MeshKit mb, Vector3 foot, float radius, float height, int tiers, float narrow, int salt, Color dark, Color light)
    {
        int rows = tiers * ButteRowsPerTier;
        // Radius and height up the profile: each tier's face leans in a little, then a ledge steps in to the next.
        var ry = new (float R, float Y)[rows + 1];
        for (int j = 0; j <= rows; j++)
        {
            int tier = Math.Min(j / ButteRowsPerTier, tiers - 1);
            float f = (j - tier * ButteRowsPerTier) / (float)ButteRowsPerTier;
            if (j == rows) f = 1f;
            float r0 = MathF.Pow(narrow, tier);
            // Faces fall steeply from a rounded shoulder: the step shows, the corner does not.
            float r = r0 * (1f - (1f - narrow) * 0.55f * f * f);
            ry[j] = (r, (tier + (1f - (1f - f) * (1f - f))) / tiers);
        }
        var grid = new Vector3[ButteColumns, rows + 1];
        for (int k = 0; k < ButteColumns; k++)
        {
            float a = k / (float)ButteColumns * MathF.Tau;
            for (int j = 0; j <= rows; j++)
            {
                float rough = Noise.Fractal(k / 4f, j * 0.7f, salt, 2, ButteColumns / 4);
                float r = radius * ry[j].R * (0.86f + 0.14f * rough);
                grid[k, j] = foot + new Vector3(MathF.Cos(a) * r, height * ry[j].Y, MathF.Sin(a) * r);
            }
        }
        var index = new int[ButteColumns, rows + 1];
        for (int k = 0; k < ButteColumns; k++)
            for (int j = 0; j <= rows; j++)
            {
                var around = grid[(k + 1) % ButteColumns, j] - grid[(k + ButteColumns - 1) % ButteColumns, j];
                var up = grid[k, Math.Min(rows, j + 1)] - grid[k, Math.Max(0, j - 1)];
                var n = Vector3.Cross(up, around);
                var outward = new Vector3(grid[k, j].X - foot.X, 0, grid[k, j].Z - foot.Z);
                if (Vector3.Dot(n, outward) < 0) n = -n;
                // The top rim leans toward the cap, so the shoulder reads round.
                if (j == rows) n = Vector3.Normalize(n) + Vector3.UnitY;
                float band = Math.Clamp(ry[j].Y + 0.12f * (Noise.Value(j, 3, salt) - 0.5f), 0f, 1f);
                mb.Color = Color.Lerp(dark, light, band);
                index[k, j] = mb.Vertex(grid[k, j], n, Vector2.Zero);
            }
        for (int k = 0; k < ButteColumns; k++)
        {
            int k1 = (k + 1) % ButteColumns;
            for (int j = 0; j < rows; j++)
            {
                var outward = grid[k, j] + grid[k1, j] - 2 * foot;
                outward.Y = 0;
                mb.FacingTriangle(index[k, j], index[k1, j], index[k1, j + 1], outward);
                mb.FacingTriangle(index[k, j], index[k1, j + 1], index[k, j + 1], outward);
            }
        }
        // The flat top, a fan round its middle.
        mb.Color = light;
        var middle = Vector3.Zero;
        for (int k = 0; k < ButteColumns; k++) middle += grid[k, rows];
        middle /= ButteColumns;
        int centre = mb.Vertex(middle, Vector3.UnitY, Vector2.Zero);
        for (int k = 0; k < ButteColumns; k++)
        {
            int rim0 = mb.Vertex(grid[k, rows], Vector3.UnitY, Vector2.Zero), rim1 = mb.Vertex(grid[(k + 1) % ButteColumns, rows], Vector3.UnitY, Vector2.Zero);
            mb.FacingTriangle(centre, rim0, rim1, Vector3.UnitY);
        }
        mb.Color = Color.White;
    }
}
