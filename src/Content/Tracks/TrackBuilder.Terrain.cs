using System.Numerics;
using Korvane.Content.Meshes;
using Korvane.Engine;
using Korvane.Engine.Rendering;

namespace Korvane.Content.Tracks;

public static partial class TrackBuilder
{
    /// <summary>Fine lattice cells per side of one ground piece: pieces out of view are not drawn.</summary>
    const int LandPiece = 24;

    /// <summary>
    /// The land of a track with heights: the fine lattice in square pieces round the track, the coarse lattice out
    /// to the horizon, grass on gentle ground and rock on steep, and the sea where the land drops under it.
    /// </summary>
    static void BuildLand(Context c)
    {
        var t = c.Track;
        var land = c.Land;
        int salt = t.Definition.Salt;
        var parent = new SceneObject("Land", t.Root.Transform);
        int piece = 0;
        for (int i0 = 0; i0 < land.FineCountX; i0 += LandPiece)
            for (int j0 = 0; j0 < land.FineCountZ; j0 += LandPiece)
            {
                var mb = new MeshKit();
                int i1 = Math.Min(land.FineCountX, i0 + LandPiece), j1 = Math.Min(land.FineCountZ, j0 + LandPiece);
                LatticePatch(mb, c.Mats, land.FineOrigin, TrackTerrain.FineCell, i0, i1, j0, j1, land.FineCountX, land.FineCountZ, land.Fine, salt, null);
                AddLandPiece(c, parent, "Ground " + piece++, mb);
            }
        var far = new MeshKit();
        var (fi0, fj0) = land.FineFirst; var (fi1, fj1) = land.FineLast;
        LatticePatch(far, c.Mats, land.CoarseOrigin, TrackTerrain.CoarseCell, 0, land.CoarseCount, 0, land.CoarseCount, land.CoarseCount, land.CoarseCount,
            land.Coarse, salt,
            (i, j) => i >= fi0 && i < fi1 && j >= fj0 && j < fj1);
        AddLandPiece(c, parent, "Ground far", far);

        if (t.Definition.Sea is { } sea) BuildSea(c, parent, sea);
    }

    /// <summary>Cell of the sea sheet, m: fog is worked out at the corners, so a far corner must not fog a near middle.</summary>
    const float SeaCell = 96f;

    /// <summary>The sea: a sheet of cells wherever the land dips under the water, out to well past where the fog hides it.</summary>
    static void BuildSea(Context c, SceneObject parent, SeaDefinition sea)
    {
        var land = c.Land;
        var water = new MeshKit();
        float half = (land.Radius + 120f) * 2.4f;
        var lo = land.Centre - new Vector2(half);
        int cells = (int)MathF.Ceiling(2 * half / SeaCell);
        bool Wet(float x, float z) => land.Surface(x, z) < sea.Level + 1f;
        for (int i = 0; i < cells; i++)
            for (int j = 0; j < cells; j++)
            {
                float x0 = lo.X + i * SeaCell, z0 = lo.Y + j * SeaCell, x1 = x0 + SeaCell, z1 = z0 + SeaCell;
                if (!Wet(x0, z0) && !Wet(x1, z0) && !Wet(x0, z1) && !Wet(x1, z1) && !Wet((x0 + x1) / 2, (z0 + z1) / 2)) continue;
                Face(water, new Vector3(x0, sea.Level, z0), new Vector3(x0, sea.Level, z1), new Vector3(x1, sea.Level, z1), new Vector3(x1, sea.Level, z0),
                    Vector3.UnitY, z0 / 40f, z1 / 40f);
            }
        var sheet = AddMesh(parent, "Sea", water.ToMesh("Sea"), c.Mats.Water);
        sheet.GetComponent<MeshRenderer>()!.CastShadows = false;
    }

    static void AddLandPiece(Context c, SceneObject parent, string name, MeshKit mb)
    {
        if (mb.TriangleCount == 0) return;
        var o = AddSurface(parent, name, "Ground", mb.ToMesh(name), c.Mats.Land);
        c.Track.GroundSurfaces.Add(o);
    }

    /// <summary>Cells [i0, i1) × [j0, j1) of a height lattice as one sheet, shared corners, split as the lattice is.</summary>
    static void LatticePatch(MeshKit mb, TrackMaterials mats, Vector2 origin, float cell, int i0, int i1, int j0, int j1, int nx, int nz,
        Func<int, int, float> height, int salt, Func<int, int, bool>? skip)
    {
        var index = new int[i1 - i0 + 1, j1 - j0 + 1];
        Vector3 P(int i, int j) => new(origin.X + i * cell, height(i, j), origin.Y + j * cell);
        Vector3 Normal(int i, int j)
        {
            float hl = height(Math.Max(0, i - 1), j), hr = height(i + 1 <= nx ? i + 1 : i, j);
            float hd = height(i, Math.Max(0, j - 1)), hu = height(i, j + 1 <= nz ? j + 1 : j);
            return Vector3.Normalize(new Vector3((hl - hr) / (2 * cell), 1f, (hd - hu) / (2 * cell)));
        }
        for (int i = i0; i <= i1; i++)
            for (int j = j0; j <= j1; j++)
            {
                var p = P(i, j);
                float swathe = Noise.Fractal(p.X / 180f, p.Z / 180f, salt + 57, 3);
                var n = Normal(i, j);
                // The land's texture is only detail: the colour, grass or rock or between, is the corner's own, so
                // it blends smoothly across every triangle.
                var tint = Color.Lerp(mats.LandGrass, mats.LandRock, TrackTerrain.RockShare(n));
                mb.Color = new Color(tint.R * (0.8f + 0.35f * swathe), tint.G * (0.82f + 0.3f * swathe), tint.B * (0.8f + 0.3f * swathe));
                index[i - i0, j - j0] = mb.Vertex(p, n, new Vector2(p.X, p.Z) / 8f);
            }
        mb.Color = Color.White;
        for (int i = i0; i < i1; i++)
            for (int j = j0; j < j1; j++)
            {
                if (skip != null && skip(i, j)) continue;
                int a = index[i - i0, j - j0], b = index[i + 1 - i0, j - j0], cc = index[i - i0, j + 1 - j0], d = index[i + 1 - i0, j + 1 - j0];
                mb.FacingTriangle(a, cc, d, Vector3.UnitY);
                mb.FacingTriangle(a, d, b, Vector3.UnitY);
            }
    }
}
