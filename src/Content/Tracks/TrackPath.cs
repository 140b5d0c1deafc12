using System.Numerics;

namespace Korvane.Content.Tracks;

/// <summary>One evenly spaced point of a track's centreline with its banked frame.</summary>
public readonly record struct TrackSample(
    Vector3 Position, Vector3 Forward, Vector3 Right, Vector3 Up, float Distance, float Curvature, float Bank);

/// <summary>
/// The closed centreline of a track, sampled at even arc-length steps from a centripetal Catmull-Rom spline
/// through the control points. Distances are measured from the first control point, m.
/// </summary>
public sealed class TrackPath
{
    readonly TrackSample[] _samples;

    /// <param name="halfWidth">Half the road width, m: a banked road is lifted so its low edge stays on the spline's height.</param>
    public TrackPath(IReadOnlyList<Vector3> controlPoints, IReadOnlyList<float>? banking, float spacing, float halfWidth = 0f)
    {
        if (controlPoints.Count < 4) throw new ArgumentException("a closed path needs at least 4 control points", nameof(controlPoints));
        int n = controlPoints.Count;
        // Dense polyline first, for the arc-length table.
        const int perSpan = 40;
        var tangents = Tangents(controlPoints);
        var dense = new List<(Vector3 P, float T)>(n * perSpan);
        for (int i = 0; i < n; i++)
            for (int k = 0; k < perSpan; k++)
            {
                float t = k / (float)perSpan;
                dense.Add((CatmullRom(controlPoints, tangents, i, t), i + t));
            }
        var cum = new float[dense.Count + 1];
        for (int i = 0; i < dense.Count; i++) cum[i + 1] = cum[i] + Vector3.Distance(dense[i].P, dense[(i + 1) % dense.Count].P);
        Length = cum[^1];
        int count = Math.Max(16, (int)MathF.Round(Length / spacing));
        Spacing = Length / count;
        var pos = new Vector3[count];
        var param = new float[count];
        int seg = 0;
        for (int s = 0; s < count; s++)
        {
            float d = s * Spacing;
            while (seg < dense.Count - 1 && cum[seg + 1] < d) seg++;
            float f = cum[seg + 1] > cum[seg] ? (d - cum[seg]) / (cum[seg + 1] - cum[seg]) : 0;
            var next = dense[(seg + 1) % dense.Count];
            pos[s] = Vector3.Lerp(dense[seg].P, next.P, f);
            float tNext = seg + 1 < dense.Count ? next.T : n;
            param[s] = dense[seg].T + (tNext - dense[seg].T) * f;
        }
        _samples = new TrackSample[count];
        for (int s = 0; s < count; s++)
        {
            var fwd = Vector3.Normalize(pos[(s + 1) % count] - pos[(s - 1 + count) % count]);
            float bank = banking == null || banking.Count == 0 ? 0 : BankAt(banking, param[s]);
            var flatRight = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, fwd));
            float b = bank * MathF.PI / 180f;
            var right = Vector3.Normalize(flatRight * MathF.Cos(b) - Vector3.UnitY * MathF.Sin(b));
            var up = Vector3.Normalize(Vector3.Cross(fwd, right));
            float yawPrev = Yaw(pos[s] - pos[(s - 1 + count) % count]);
            float yawNext = Yaw(pos[(s + 1) % count] - pos[s]);
            float curvature = WrapPi(yawNext - yawPrev) / Spacing;
            var lifted = pos[s] + Vector3.UnitY * halfWidth * MathF.Abs(MathF.Sin(b));
            _samples[s] = new TrackSample(lifted, fwd, right, up, s * Spacing, curvature, bank);
        }
        _grid = BuildGrid();
    }

    /// <summary>Centreline length, m.</summary>
    public float Length { get; }
    /// <summary>Distance between samples, m.</summary>
    public float Spacing { get; }
    public int Count => _samples.Length;
    public IReadOnlyList<TrackSample> Samples => _samples;
    public TrackSample this[int i] => _samples[((i % _samples.Length) + _samples.Length) % _samples.Length];

    /// <summary>The sample nearest a distance along the loop (wrapped).</summary>
    public int IndexAt(float distance) => (int)MathF.Round(Wrap(distance) / Spacing) % _samples.Length;

    /// <summary>Interpolated point and frame at a distance along the loop, wrapped.</summary>
    public TrackSample At(float distance)
    {
        distance = Wrap(distance);
        int i = (int)(distance / Spacing);
        float f = distance / Spacing - i;
        var a = this[i]; var b = this[i + 1];
        return new TrackSample(Vector3.Lerp(a.Position, b.Position, f), Vector3.Normalize(Vector3.Lerp(a.Forward, b.Forward, f)),
            Vector3.Normalize(Vector3.Lerp(a.Right, b.Right, f)), Vector3.Normalize(Vector3.Lerp(a.Up, b.Up, f)), distance,
            a.Curvature + (b.Curvature - a.Curvature) * f, a.Bank + (b.Bank - a.Bank) * f);
    }

    public float Wrap(float distance) { distance %= Length; return distance < 0 ? distance + Length : distance; }

    /// <summary>Size of a cell of the segment grid, m.</summary>
    const float GridCell = 32f;
    readonly Dictionary<(int, int), List<int>> _grid;

    /// <summary>Segment i (sample i to i + 1) by every grid cell its bounds touch, so a search looks only nearby.</summary>
    Dictionary<(int, int), List<int>> BuildGrid()
    {
        var grid = new Dictionary<(int, int), List<int>>();
        for (int i = 0; i < _samples.Length; i++)
        {
            var a = _samples[i].Position; var b = this[i + 1].Position;
            int x0 = Cell(MathF.Min(a.X, b.X)), x1 = Cell(MathF.Max(a.X, b.X)), z0 = Cell(MathF.Min(a.Z, b.Z)), z1 = Cell(MathF.Max(a.Z, b.Z));
            for (int x = x0; x <= x1; x++)
                for (int z = z0; z <= z1; z++)
                {
                    if (!grid.TryGetValue((x, z), out var list)) grid[(x, z)] = list = new List<int>();
                    list.Add(i);
                }
        }
        return grid;
    }

    static int Cell(float v) => (int)MathF.Floor(v / GridCell);

    /// <summary>Where a point lies relative to the centreline: distance along, signed offset to the right and ground distance (XZ), m.</summary>
    public (float Along, float Lateral, float Distance) Project(Vector3 p)
    {
        float best = float.MaxValue, along = 0, lateral = 0;
        var q = new Vector2(p.X, p.Z);
        var grid = _grid;
        int cx = Cell(p.X), cz = Cell(p.Z);
        // Rings of cells outward until no segment in a further ring could be nearer than the best found.
        for (int ring = 0; ring < 4096; ring++)
        {
            if (best < float.MaxValue && (ring - 1) * GridCell > MathF.Sqrt(best)) break;
            for (int x = cx - ring; x <= cx + ring; x++)
                for (int z = cz - ring; z <= cz + ring; z++)
                {
                    if (Math.Max(Math.Abs(x - cx), Math.Abs(z - cz)) != ring || !grid.TryGetValue((x, z), out var list)) continue;
                    foreach (int i in list) Nearer(i, q, ref best, ref along, ref lateral);
                }
        }
        return (Wrap(along), lateral, MathF.Sqrt(best));
    }

    /// <summary>Takes segment i when it passes nearer the point than the best so far; ties go to the lower index, as a full scan would.</summary>
    void Nearer(int i, Vector2 q, ref float best, ref float along, ref float lateral)
    {
        var a = _samples[i].Position; var b = this[i + 1].Position;
        var a2 = new Vector2(a.X, a.Z); var ab = new Vector2(b.X, b.Z) - a2;
        float len2 = ab.LengthSquared();
        float t = len2 > 0 ? Math.Clamp(Vector2.Dot(q - a2, ab) / len2, 0, 1) : 0;
        var c = a2 + ab * t;
        float d = Vector2.DistanceSquared(q, c);
        if (d < best || (d == best && _samples[i].Distance + t * Spacing < along))
        {
            best = d;
            along = _samples[i].Distance + t * Spacing;
            var r = _samples[i].Right;
            var r2 = Vector2.Normalize(new Vector2(r.X, r.Z));
            lateral = Vector2.Dot(q - c, r2);
        }
    }

    /// <summary>Ground distance from a point to the centreline (XZ), m.</summary>
    public float DistanceTo(Vector3 p) => Project(p).Distance;

    static float Yaw(Vector3 d) => MathF.Atan2(d.X, d.Z);
    static float WrapPi(float a) { while (a > MathF.PI) a -= MathF.Tau; while (a < -MathF.PI) a += MathF.Tau; return a; }

    static float BankAt(IReadOnlyList<float> bank, float t)
    {
        int n = bank.Count;
        int i = (int)MathF.Floor(t) % n;
        float f = t - MathF.Floor(t);
        f = f * f * (3 - 2 * f);
        return bank[i] + (bank[(i + 1) % n] - bank[i]) * f;
    }

    /// <summary>Knot step of centripetal Catmull-Rom between two control points.</summary>
    static float Knot(Vector3 a, Vector3 b) => MathF.Max(MathF.Sqrt(Vector3.Distance(a, b)), 1e-3f);

    /// <summary>
    /// The centripetal Catmull-Rom derivative at each control point, except where a run of three or more control
    /// points in a line ends: there it points along the line. Otherwise the bend beyond pulls the last span of a
    /// straight into a bow, and a car held straight from the grid wanders across the road.
    /// </summary>
    static Vector3[] Tangents(IReadOnlyList<Vector3> pts)
    {
        int n = pts.Count;
        Vector3 P(int i) => pts[((i % n) + n) % n];
        var m = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            Vector3 p0 = P(i - 1), p1 = P(i), p2 = P(i + 1);
            float d0 = Knot(p0, p1), d1 = Knot(p1, p2);
            m[i] = (p1 - p0) / d0 - (p2 - p0) / (d0 + d1) + (p2 - p1) / d1;
        }
        for (int i = 0; i < n; i++)
        {
            bool arrives = InLine(P(i - 2), P(i - 1), P(i)), leaves = InLine(P(i), P(i + 1), P(i + 2));
            if (arrives == leaves) continue;
            var along = arrives ? Vector3.Normalize(P(i) - P(i - 1)) : Vector3.Normalize(P(i + 1) - P(i));
            m[i] = along * m[i].Length();
        }
        return m;
    }

    /// <summary>Three points on one straight line, in order (within a few hundredths of a degree).</summary>
    static bool InLine(Vector3 a, Vector3 b, Vector3 c)
    {
        var u = b - a; var v = c - b;
        float lu = u.Length(), lv = v.Length();
        if (lu < 1e-3f || lv < 1e-3f) return false;
        return Vector3.Dot(u, v) > 0 && Vector3.Cross(u, v).Length() < 5e-4f * lu * lv;
    }

    /// <summary>
    /// Between control points i and i+1 of a closed loop: the cubic with the end derivatives of <see cref="Tangents"/>
    /// over the centripetal knot span (where no straight ends, exactly the centripetal Catmull-Rom curve).
    /// </summary>
    static Vector3 CatmullRom(IReadOnlyList<Vector3> pts, Vector3[] tangents, int i, float t)
    {
        int n = pts.Count;
        int j = (i + 1) % n;
        Vector3 p1 = pts[i], p2 = pts[j];
        float span = Knot(p1, p2);
        float t2 = t * t, t3 = t2 * t;
        return (2 * t3 - 3 * t2 + 1) * p1 + (t3 - 2 * t2 + t) * span * tangents[i]
             + (-2 * t3 + 3 * t2) * p2 + (t3 - t2) * span * tangents[j];
    }
}
