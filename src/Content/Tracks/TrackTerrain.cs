using System.Numerics;
using Korvane.Content.Meshes;

namespace Korvane.Content.Tracks;

/// <summary>
/// The land a track with heights lies on: it rises and falls with the road near it, turns into the definition's
/// hills (or drops into the sea) further out, and is held as a lattice of heights, fine near the track and coarse
/// out to the horizon, so that the ground mesh and everything standing on it agree to the centimetre.
/// A flat track has no terrain: its ground is the plain level of <see cref="TrackBuilder.GroundLevel"/>.
/// </summary>
internal sealed class TrackTerrain
{
    /// <summary>Fine lattice spacing, m.</summary>
    public const float FineCell = 24f;
    /// <summary>Coarse lattice spacing (two fine cells), m.</summary>
    public const float CoarseCell = 48f;
    /// <summary>How far the land takes to turn from the road's height into the hills, m.</summary>
    const float Blend = 170f;
    /// <summary>Spread of the road heights the land near the road follows, m.</summary>
    const float Spread = 30f;
    /// <summary>How far the lattice sinks under the verges, so no lattice triangle shows through them, m.</summary>
    const float UnderVerge = 0.6f;

    /// <summary>Steepness (one less the normal's height) where grass starts to give way to rock, and where it is all rock.</summary>
    public const float RockFrom = 0.06f, RockTo = 0.2f;

    /// <summary>
    /// How much of the ground at a point is bare rock, 0..1, from its smooth normal: grass on gentle ground, rock on
    /// steep, turning gradually between so a hillside's edge follows its shape, not the lattice's triangles.
    /// </summary>
    public static float RockShare(System.Numerics.Vector3 normal)
    {
        float len = normal.Length();
        if (!(len > 1e-6f)) return 0f;
        float steep = 1f - MathF.Abs(normal.Y) / len;
        float x = Math.Clamp((steep - RockFrom) / (RockTo - RockFrom), 0f, 1f);
        return x * x * (3f - 2f * x);
    }

    readonly TrackDefinition _def;
    readonly Vector2[] _line;
    readonly float[] _lineY;
    readonly float _near;
    readonly float[,] _fine = new float[0, 0];
    readonly float[,] _coarse = new float[0, 0];

    public TrackTerrain(TrackDefinition def, TrackPath path, float halfWidth, float vergeReach)
    {
        _def = def;
        Enabled = def.HasTerrain;
        _near = halfWidth + vergeReach;
        var line = new List<Vector2>(); var ys = new List<float>();
        for (int s = 0; s < path.Count; s += 2)
        {
            var p = path[s].Position;
            line.Add(new Vector2(p.X, p.Z));
            // The spline's own height: a banked road's centre is lifted above it.
            ys.Add(p.Y - halfWidth * MathF.Abs(MathF.Sin(path[s].Bank * MathF.PI / 180f)));
        }
        _line = line.ToArray(); _lineY = ys.ToArray();
        var min = new Vector2(float.MaxValue); var max = new Vector2(float.MinValue);
        foreach (var p in _line) { min = Vector2.Min(min, p); max = Vector2.Max(max, p); }
        Centre = (min + max) / 2;
        Radius = (max - min).Length() / 2 + 380f;
        if (!Enabled) return;

        // The coarse lattice spans the horizon ring; the fine one the track and what stands round it, on coarse lines.
        float half = Radius + 120f;
        CoarseOrigin = new Vector2(MathF.Floor((Centre.X - half) / CoarseCell) * CoarseCell, MathF.Floor((Centre.Y - half) / CoarseCell) * CoarseCell);
        CoarseCount = (int)MathF.Ceiling(2 * half / CoarseCell) + 1;
        _coarse = new float[CoarseCount + 1, CoarseCount + 1];
        for (int i = 0; i <= CoarseCount; i++)
            for (int j = 0; j <= CoarseCount; j++)
                _coarse[i, j] = LatticeHeight(CoarseOrigin.X + i * CoarseCell, CoarseOrigin.Y + j * CoarseCell);
        var lo = min - new Vector2(260f); var hi = max + new Vector2(260f);
        int ci0 = Math.Max(1, (int)MathF.Floor((lo.X - CoarseOrigin.X) / CoarseCell)), cj0 = Math.Max(1, (int)MathF.Floor((lo.Y - CoarseOrigin.Y) / CoarseCell));
        int ci1 = Math.Min(CoarseCount - 1, (int)MathF.Ceiling((hi.X - CoarseOrigin.X) / CoarseCell)), cj1 = Math.Min(CoarseCount - 1, (int)MathF.Ceiling((hi.Y - CoarseOrigin.Y) / CoarseCell));
        FineFirst = (ci0, cj0); FineLast = (ci1, cj1);
        FineOrigin = CoarseOrigin + new Vector2(ci0, cj0) * CoarseCell;
        const int k = (int)(CoarseCell / FineCell);
        FineCountX = (ci1 - ci0) * k; FineCountZ = (cj1 - cj0) * k;
        _fine = new float[FineCountX + 1, FineCountZ + 1];
        for (int i = 0; i <= FineCountX; i++)
            for (int j = 0; j <= FineCountZ; j++)
            {
                bool border = i == 0 || j == 0 || i == FineCountX || j == FineCountZ;
                float x = FineOrigin.X + i * FineCell, z = FineOrigin.Y + j * FineCell;
                // Border points lie on coarse edges: they take the edge's straight line, so the two meshes meet.
                _fine[i, j] = border ? CoarseSurface(x, z) : LatticeHeight(x, z);
            }
    }

    public bool Enabled { get; }
    public Vector2 Centre { get; }
    /// <summary>Distance from the centre to the foot of the horizon hills, m.</summary>
    public float Radius { get; }
    public Vector2 CoarseOrigin { get; }
    public int CoarseCount { get; }
    /// <summary>First and last coarse lattice lines the fine lattice spans.</summary>
    public (int I, int J) FineFirst { get; }
    public (int I, int J) FineLast { get; }
    public Vector2 FineOrigin { get; }
    public int FineCountX { get; }
    public int FineCountZ { get; }

    public float Fine(int i, int j) => _fine[i, j];
    public float Coarse(int i, int j) => _coarse[i, j];

    /// <summary>Sea level, m, or negative infinity without a sea.</summary>
    public float SeaLevel => _def.Sea?.Level ?? float.NegativeInfinity;

    /// <summary>How far a ground point lies out to sea from the coastline, m (negative inland).</summary>
    public float Seaward(float x, float z)
    {
        if (_def.Sea is not { } sea) return float.NegativeInfinity;
        var toward = Vector2.Normalize(sea.Toward);
        return Vector2.Dot(new Vector2(x, z), toward) - sea.Coastline;
    }

    /// <summary>Height of the land as it would lie with nothing built on it, m.</summary>
    public float Natural(float x, float z)
    {
        if (!Enabled) return TrackBuilder.GroundLevel;
        var q = new Vector2(x, z);
        float best = float.MaxValue;
        for (int i = 0; i < _line.Length; i++) best = MathF.Min(best, Vector2.DistanceSquared(q, _line[i]));
        // Road heights near the point, weighted by closeness: the land follows the nearest stretch of road.
        float sum = 0, weight = 0, cut = 9f * Spread * Spread;
        for (int i = 0; i < _line.Length; i++)
        {
            float e = Vector2.DistanceSquared(q, _line[i]) - best;
            if (e > cut) continue;
            float w = MathF.Exp(-e / (Spread * Spread));
            sum += w * _lineY[i]; weight += w;
        }
        float road = sum / weight + TrackBuilder.GroundLevel;
        float d = MathF.Sqrt(best);
        float t = Smooth((d - _near) / Blend);
        float scale = _def.ReliefScale;
        float hills = _def.Relief * (1.35f * Noise.Fractal(x / scale + 31.7f, z / scale - 12.3f, _def.Salt + 77, 4) - 0.35f);
        // Near the course the land only rises from the road: a car that leaves it never drops into a hollow below.
        hills = MathF.Max(hills, -0.35f * _def.Relief * Smooth((d - _near - 160f) / 200f));
        float h = road + t * (road + hills - road);
        if (_def.Sea is { } sea)
        {
            // Cliffs: the land falls to the sea bed from a little inland of the coastline.
            float s = Seaward(x, z);
            float drop = Smooth((s + 12f) / 55f);
            h += (sea.Level - 9f - h) * drop;
        }
        return h;
    }

    /// <summary>What a lattice point is set to: the natural land, sunk under the verges near the road.</summary>
    float LatticeHeight(float x, float z)
    {
        float h = Natural(x, z) - 0.03f;
        var q = new Vector2(x, z);
        float best = float.MaxValue; int nearest = 0;
        for (int i = 0; i < _line.Length; i++)
        {
            float d2 = Vector2.DistanceSquared(q, _line[i]);
            if (d2 < best) { best = d2; nearest = i; }
        }
        float d = MathF.Sqrt(best);
        float sink = UnderVerge * Math.Clamp((_near + FineCell - d) / FineCell, 0f, 1f);
        if (d < _near + FineCell) h = MathF.Min(h - sink, _lineY[nearest] + TrackBuilder.GroundLevel - UnderVerge);
        return h;
    }

    /// <summary>Height of the ground mesh's surface at a point, m: the lattice triangles' own plane.</summary>
    public float Surface(float x, float z)
    {
        if (!Enabled) return TrackBuilder.GroundLevel - 0.03f;
        float fx = (x - FineOrigin.X) / FineCell, fz = (z - FineOrigin.Y) / FineCell;
        if (fx >= 0 && fz >= 0 && fx <= FineCountX && fz <= FineCountZ)
            return Interpolate(_fine, fx, fz, FineCountX, FineCountZ);
        return CoarseSurface(x, z);
    }

    float CoarseSurface(float x, float z) =>
        Interpolate(_coarse, (x - CoarseOrigin.X) / CoarseCell, (z - CoarseOrigin.Y) / CoarseCell, CoarseCount, CoarseCount);

    /// <summary>
    /// Height on the lattice's triangles, split as the mesh is: cell (i, j) into (i,j)-(i,j+1)-(i+1,j+1) and
    /// (i,j)-(i+1,j+1)-(i+1,j).
    /// </summary>
    static float Interpolate(float[,] h, float fx, float fz, int nx, int nz)
    {
        fx = Math.Clamp(fx, 0, nx); fz = Math.Clamp(fz, 0, nz);
        int i = Math.Min((int)fx, nx - 1), j = Math.Min((int)fz, nz - 1);
        float u = fx - i, v = fz - j;
        float a = h[i, j], b = h[i + 1, j], c = h[i, j + 1], d = h[i + 1, j + 1];
        return v >= u ? a + (d - c) * u + (c - a) * v : a + (b - a) * u + (d - b) * v;
    }

    static float Smooth(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3 - 2 * t);
    }
}
