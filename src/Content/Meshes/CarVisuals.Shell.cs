using System.Numerics;

namespace Korvane.Content.Meshes;

// The closed body: a lofted shell with rounded sections, arches and fenders, a painted glasshouse with the glass
// laid over it in its frame, bumpers, lamps and mirrors.
public static partial class CarVisuals
{
    // Points of a body section: eight up the right side, the crown, eight down the left; the last edge is the floor.
    const int SidePoints = 8, Crown = SidePoints, BodyRingPoints = 2 * SidePoints + 1, FloorEdge = BodyRingPoints - 1;
    // Points of a glasshouse section: belt, roof rail, roof edge, quarter, crown, and back down; open at the belt.
    const int CabinCrown = 4, CabinRingPoints = 9;

    /// <summary>The body's shape at one station: half width, underside, shoulder and deck heights.</summary>
    internal readonly record struct Section(float HalfWidth, float Bottom, float Shoulder, float Deck);

    static float Smooth(float a, float b, float x)
    {
        float t = Math.Clamp((x - a) / (b - a), 0f, 1f);
        return t * t * (3 - 2 * t);
    }

    static float ArchRadius(BodyProfile p) => p.WheelRadius * 1.13f;

    internal static Section SectionAt(BodyProfile p, float z)
    {
        float r = p.WheelRadius, ra = ArchRadius(p);
        float halfLen = (p.FrontZ - p.RearZ) / 2, mid = (p.FrontZ + p.RearZ) / 2;
        float end = MathF.Min(z - p.RearZ, p.FrontZ - z);
        float round = Smooth(0.22f, 0f, end);
        float yt = p.DeckAt(z) - 0.035f * round * round;
        float yb = p.Ride + 0.07f * round;
        float ys = yt - MathF.Min(0.12f, (yt - p.Ride) * 0.3f);
        float taper = Math.Clamp((MathF.Abs(z - mid) - 0.6f * halfLen) / (0.4f * halfLen), 0, 1);
        float hw = p.HalfWidth * (1 - 0.07f * taper * taper) * (1 - 0.07f * round);
        // Arches wide enough for the tyres and fenders that stand over them, so a low nose still covers its wheels.
        float hwArch = MathF.Max(p.HalfWidth, p.TrackHalf + p.WheelWidth / 2 + 0.03f) + (p.Flares ? 0.07f : 0f);
        foreach (float axle in new[] { -p.WheelBase / 2, p.WheelBase / 2 })
        {
            float d = MathF.Abs(z - axle);
            if (d < ra) yb = MathF.Max(yb, r + MathF.Sqrt(ra * ra - d * d));
            float rf = ra + 0.06f;
            if (d < rf) ys = MathF.Max(ys, r + MathF.Sqrt(rf * rf - d * d) + 0.02f);
            float w = Smooth(ra + 0.35f, ra * 0.7f, d) * (1 - round);
            hw = MathF.Max(hw, hw + (hwArch - hw) * w);
        }
        return new Section(hw, yb, ys, yt);
    }

    // The stand-in drawn far away (and casting every distance's shadow) keeps every other point of a section.
    static readonly int[] CoarsePoints = { 0, 2, 4, 6 };
    const int CoarseRingPoints = 9, CoarseCrown = 4;

    static Vector3[] BodyRing(float z, Section s, bool coarse)
    {
        var full = BodyRing(z, s);
        if (!coarse) return full;
        var ring = new Vector3[CoarseRingPoints];
        for (int k = 0; k < CoarsePoints.Length; k++)
        {
            ring[k] = full[CoarsePoints[k]];
            ring[CoarseRingPoints - 1 - k] = full[BodyRingPoints - 1 - CoarsePoints[k]];
        }
        ring[CoarseCrown] = full[Crown];
        return ring;
    }

    static Vector3[] BodyRing(float z, Section s)
    {
        float hw = s.HalfWidth, yb = s.Bottom, ys = s.Shoulder, yt = s.Deck;
        float h = ys - yb;
        float low = yb + MathF.Min(0.06f, 0.2f * h), band = ys - MathF.Min(0.11f, 0.35f * h);
        float top = MathF.Max(yt - 0.005f, ys + 0.012f);
        var right = new[]
        {
            new Vector2(hw * 0.9f, yb), new Vector2(hw * 0.975f, low), new Vector2(hw, (low + band) / 2), new Vector2(hw * 0.997f, band),
            new Vector2(hw * 0.985f, ys), new Vector2(hw * 0.945f, MathF.Max(ys + (yt - ys) * 0.6f, ys + 0.025f)),
            new Vector2(hw * 0.74f, top), new Vector2(hw * 0.4f, yt + 0.012f),
        };
        var ring = new Vector3[BodyRingPoints];
        for (int i = 0; i < SidePoints; i++)
        {
            ring[i] = new Vector3(right[i].X, right[i].Y, z);
            ring[BodyRingPoints - 1 - i] = new Vector3(-right[i].X, right[i].Y, z);
        }
        ring[Crown] = new Vector3(0, yt + 0.018f, z);
        return ring;
    }

    /// <summary>Stations along a closed body (tail to nose) and its section rings there.</summary>
    internal static (List<float> Stations, List<Vector3[]> Rings) BodyRings(BodyProfile p, bool coarse = false)
    {
        float ra = ArchRadius(p);
        var zs = new SortedSet<float>();
        foreach (var (z, _) in p.Deck) zs.Add(z);
        var arch = coarse ? new[] { -1.2f, -1f, -0.6f, 0f, 0.6f, 1f, 1.2f } : new[] { -1.3f, -1f, -0.9f, -0.65f, -0.35f, 0f, 0.35f, 0.65f, 0.9f, 1f, 1.3f };
        foreach (float axle in new[] { -p.WheelBase / 2, p.WheelBase / 2 })
            foreach (float k in arch) zs.Add(axle + ra * k);
        foreach (float e in coarse ? new[] { 0f, 0.1f } : new[] { 0f, 0.04f, 0.1f, 0.2f }) { zs.Add(p.RearZ + e); zs.Add(p.FrontZ - e); }
        if (!coarse) for (float z = p.RearZ + 0.45f; z < p.FrontZ - 0.3f; z += 0.5f) zs.Add(z);
        var stations = new List<float>();
        foreach (float z in zs)
            if (z >= p.RearZ && z <= p.FrontZ && (stations.Count == 0 || z - stations[^1] > 0.025f)) stations.Add(z);
        if (stations[^1] < p.FrontZ - 1e-3f) stations.Add(p.FrontZ);
        var rings = stations.Select(z => BodyRing(z, SectionAt(p, z), coarse)).ToList();
        return (stations, rings);
    }

    /// <summary>The fractional station index of <paramref name="z"/> in <paramref name="stations"/>.</summary>
    static float StationOf(List<float> stations, float z)
    {
        if (z <= stations[0]) return 0;
        for (int i = 1; i < stations.Count; i++)
            if (z <= stations[i]) return i - 1 + (z - stations[i - 1]) / MathF.Max(1e-5f, stations[i] - stations[i - 1]);
        return stations.Count - 1;
    }

    /// <summary>Stations and rings of the glasshouse, windscreen base to rear-glass base, and where the B pillar stands.</summary>
    internal static (List<float> Stations, List<Vector3[]> Rings, float PillarA, float PillarB) CabinRings(BodyProfile p)
    {
        var c = p.Cabin;
        float pillarA = c[1] + (c[2] - c[1]) * p.PillarShare, pillarB = c[1] + (c[2] - c[1]) * (p.PillarShare + 0.08f);
        var zs = new List<float> { c[0], c[1] };
        for (float z = c[1] - 0.45f; z > c[2] + 0.2f; z -= 0.45f) zs.Add(z);
        zs.Add(pillarA); zs.Add(pillarB); zs.Add(c[2]); zs.Add(c[3]);
        var stations = zs.Distinct().OrderByDescending(z => z).ToList();
        var rings = new List<Vector3[]>();
        for (int i = 0; i < stations.Count; i++)
        {
            float z = stations[i];
            float yb = p.DeckAt(z) - 0.03f;
            float hwb = SectionAt(p, z).HalfWidth * 0.84f;
            bool collapsed = i == 0 || i == stations.Count - 1;
            // The roof bows a little from the screens to its middle.
            float along = (z - c[1]) / MathF.Min(-1e-3f, c[2] - c[1]);
            float yr = p.RoofY + 0.015f * (1 - MathF.Pow(2 * Math.Clamp(along, 0, 1) - 1, 2)) - 0.015f;
            float hwr = p.HalfWidth * p.RoofWidth;
            Vector2[] right = collapsed
                ? new[] { new Vector2(hwb, yb), new Vector2(hwb * 0.985f, yb + 0.006f), new Vector2(hwb * 0.95f, yb + 0.01f), new Vector2(hwb * 0.55f, yb + 0.014f) }
                : new[] { new Vector2(hwb, yb), new Vector2(hwr, yr - 0.07f), new Vector2(hwr * 0.94f, yr - 0.012f), new Vector2(hwr * 0.55f, yr + 0.03f) };
            float crown = collapsed ? yb + 0.016f : yr + 0.04f;
            var ring = new Vector3[CabinRingPoints];
            for (int k = 0; k < CabinCrown; k++)
            {
                ring[k] = new Vector3(right[k].X, right[k].Y, z);
                ring[CabinRingPoints - 1 - k] = new Vector3(-right[k].X, right[k].Y, z);
            }
            ring[CabinCrown] = new Vector3(0, crown, z);
            rings.Add(ring);
        }
        return (stations, rings, pillarA, pillarB);
    }

    static void ClosedBody(BodyProfile p, MeshKit shell, MeshKit head, MeshKit brake, MeshKit reverse, bool coarse = false)
    {
        var (stations, rings) = BodyRings(p, coarse);
        int bedSegments = 0, crown = coarse ? CoarseCrown : Crown, floor = coarse ? CoarseRingPoints - 1 : FloorEdge;
        if (p.BedEnd is float bedEnd) while (bedSegments < stations.Count - 1 && stations[bedSegments + 1] <= bedEnd + 1e-3f) bedSegments++;
        shell.Loft(rings, smooth: true, byWinding: true, subMeshOf: (seg, edge) =>
            edge == floor ? TrimSub : seg < bedSegments && edge >= crown - (coarse ? 1 : 2) && edge <= crown + (coarse ? 0 : 1) ? TrimSub : PaintSub);
        ArchLiners(p, shell);

        if (p.OpenTop) OpenCockpit(p, shell);
        else Glasshouse(p, shell, coarse);
        var (_, fine) = coarse ? BodyRings(p) : (stations, rings);
        Details(p, fine[0], fine[^1], shell, head, brake, reverse, coarse);
        if (p.BedEnd is float be) Bed(p, shell, be);
        if (p.Flares) Flares(p, shell);
        if (p.SideIntakes) SideIntakes(p, shell);
    }

    /// <summary>Dark wells between the wheels, so no daylight shows through an arch past the tyre.</summary>
    static void ArchLiners(BodyProfile p, MeshKit shell)
    {
        shell.SubMesh = TrimSub;
        float r = p.WheelRadius, ra = ArchRadius(p);
        // Narrow enough that a front wheel on full lock stays clear of it.
        float half = p.TrackHalf - p.WheelWidth / 2 - 0.22f;
        float y0 = p.Ride + 0.02f;
        foreach (float axle in new[] { -p.WheelBase / 2, p.WheelBase / 2 })
        {
            // Under the bonnet or boot, however low it slopes over the arch.
            float deck = MathF.Min(p.DeckAt(axle - ra * 0.9f), p.DeckAt(axle + ra * 0.9f));
            float y1 = MathF.Min(r + ra * 0.97f, deck - 0.05f);
            shell.Box(new Vector3(0, (y0 + y1) / 2, axle), new Vector3(2 * half, y1 - y0, ra * 1.8f));
        }
        shell.SubMesh = PaintSub;
    }

    static void Glasshouse(BodyProfile p, MeshKit shell, bool coarse)
    {
        var (stations, rings, pillarA, pillarB) = CabinRings(p);
        int last = rings.Count - 1;
        shell.SubMesh = PaintSub;
        shell.Loft(rings, smooth: true, capStart: false, capEnd: false, subMeshOf: (_, edge) => edge == CabinRingPoints - 1 ? -1 : PaintSub);
        // The glass lies over the painted frame: pillars, header and roof rails stay in the body colour.
        const float lift = 0.006f;
        shell.SubMesh = GlassSub;
        shell.Overlay(rings, 0.05f, 0.94f, 1.25f, CabinRingPoints - 2.25f, lift);                 // windscreen
        shell.Overlay(rings, last - 0.93f, last - 0.06f, 1.25f, CabinRingPoints - 2.25f, lift);   // rear glass
        float a = StationOf(stations, pillarA, descending: true), b = StationOf(stations, pillarB, descending: true);
        float rearEnd = p.PanelSides ? b : last - 0.3f;
        for (int side = 0; side < 2; side++)
        {
            // Side glass between belt and rail: ahead of the B pillar and, unless the car is a van, behind it.
            float a0 = side == 0 ? 0.12f : CabinRingPoints - 1.88f, a1 = side == 0 ? 0.88f : CabinRingPoints - 1.12f;
            shell.Overlay(rings, 0.32f, a, a0, a1, lift);
            if (!p.PanelSides) shell.Overlay(rings, b, rearEnd, a0, a1, lift);
        }
        shell.SubMesh = PaintSub;
        if (!coarse) Mirrors(p, stations[0], shell);
    }

    static float StationOf(List<float> stations, float z, bool descending)
    {
        if (!descending) return StationOf(stations, z);
        for (int i = 1; i < stations.Count; i++)
            if (z >= stations[i]) return i - 1 + (stations[i - 1] - z) / MathF.Max(1e-5f, stations[i - 1] - stations[i]);
        return stations.Count - 1;
    }

    /// <summary>Door mirrors at the foot of the A pillars: a painted housing on a short arm, its glass facing back.</summary>
    static void Mirrors(BodyProfile p, float windscreenBase, MeshKit shell)
    {
        float mz = windscreenBase - 0.12f;
        float hwb = SectionAt(p, mz).HalfWidth * 0.84f, my = p.DeckAt(mz) + 0.06f;
        for (int s = -1; s <= 1; s += 2)
        {
            shell.SubMesh = TrimSub;
            shell.Box(new Vector3(s * (hwb + 0.04f), my - 0.04f, mz + 0.01f), new Vector3(0.08f, 0.025f, 0.04f));
            shell.SubMesh = PaintSub;
            shell.Wedge(new Vector3(s * (hwb + 0.11f), my, mz), new Vector3(0.12f, 0.075f, 0.07f), 0.075f, 0.05f, 0.01f);
            shell.SubMesh = GlassSub;
            float gx = s * (hwb + 0.11f), gz = mz - 0.037f;
            shell.Quad(new Vector3(gx - 0.05f, my - 0.027f, gz), new Vector3(gx - 0.05f, my + 0.027f, gz), new Vector3(gx + 0.05f, my + 0.027f, gz),
                new Vector3(gx + 0.05f, my - 0.027f, gz));
        }
        shell.SubMesh = PaintSub;
    }

    /// <summary>A band swept round the body's end at <paramref name="endZ"/>, height <paramref name="y"/>: from one flank round to the other.</summary>
    static void Bumper(BodyProfile p, float endZ, float y, float height, float depth, MeshKit shell)
    {
        float dir = MathF.Sign(endZ);
        var path = new List<Vector3>();
        var rights = new List<Vector3>();
        var ups = new List<Vector3>();
        float endHw = SectionAt(p, endZ).HalfWidth * 0.93f;
        void Add(float x, float z, Vector3 outward)
        {
            path.Add(new Vector3(x, y, z));
            rights.Add(Vector3.Normalize(outward));
            ups.Add(Vector3.UnitY);
        }
        // Round the corner from the right flank, across, and back along the left flank.
        float[] back = { 0.34f, 0.2f, 0.1f, 0.04f };
        foreach (float k in back)
            Add(SectionAt(p, endZ - dir * k).HalfWidth * 0.985f, endZ - dir * k, new Vector3(1, 0, dir * (0.34f - k) * 2.2f));
        Add(endHw * 0.85f, endZ, new Vector3(0.25f, 0, dir));
        Add(-endHw * 0.85f, endZ, new Vector3(-0.25f, 0, dir));
        for (int i = back.Length - 1; i >= 0; i--)
            Add(-SectionAt(p, endZ - dir * back[i]).HalfWidth * 0.985f, endZ - dir * back[i], new Vector3(-1, 0, dir * (0.34f - back[i]) * 2.2f));
        var profile = new[]
        {
            new Vector2(-0.03f, -height / 2), new Vector2(depth * 0.8f, -height / 2), new Vector2(depth, -height * 0.25f),
            new Vector2(depth, height * 0.3f), new Vector2(depth * 0.6f, height / 2), new Vector2(-0.03f, height / 2),
        };
        shell.Extrude(path, rights, ups, profile, smooth: false);
    }

    static void Details(BodyProfile p, Vector3[] rear, Vector3[] front, MeshKit shell, MeshKit head, MeshKit brake, MeshKit reverse, bool coarse)
    {
        float fz = p.FrontZ, rz = p.RearZ;
        float hwF = front[2].X, hwR = rear[2].X;
        float ytF = front[Crown].Y - 0.02f, ybF = front[0].Y;
        float ytR = rear[Crown].Y - 0.02f, ybR = rear[0].Y;
        // Bumpers in the body colour over a black lip, round the corners.
        shell.SubMesh = PaintSub;
        if (!coarse)
        {
            Bumper(p, fz, ybF + 0.13f, 0.14f, 0.045f, shell);
            Bumper(p, rz, ybR + 0.13f, 0.14f, 0.045f, shell);
        }
        shell.SubMesh = TrimSub;
        shell.Box(new Vector3(0, ybF + 0.03f, fz - 0.05f), new Vector3(hwF * 1.75f, 0.05f, 0.14f));     // front lip
        shell.Box(new Vector3(0, ybR + 0.03f, rz + 0.05f), new Vector3(hwR * 1.75f, 0.05f, 0.14f));     // diffuser
        shell.Box(new Vector3(0, ybF + 0.13f, fz + 0.03f), new Vector3(hwF * 0.9f, 0.08f, 0.04f));      // air intake
        float grilleY = (ytF - 0.1f + ybF + 0.2f) / 2 + 0.02f;
        shell.Box(new Vector3(0, grilleY, fz), new Vector3(hwF * 0.72f, MathF.Max(0.06f, (ytF - ybF) * 0.22f), 0.03f));  // grille
        // Lenses stand a little proud of the flat end caps so they read from any angle.
        for (int s = -1; s <= 1; s += 2)
        {
            head.Box(new Vector3(s * hwF * 0.64f, ytF - 0.075f, fz), new Vector3(0.32f, 0.1f, 0.05f));
            shell.SubMesh = TrimSub;
            shell.Box(new Vector3(s * hwF * 0.64f, ytF - 0.075f, fz - 0.01f), new Vector3(0.36f, 0.13f, 0.04f));  // lamp bezel
            shell.SubMesh = AmberSub;
            shell.Box(new Vector3(s * (hwF * 0.64f + 0.21f), ytF - 0.085f, fz - 0.01f), new Vector3(0.07f, 0.06f, 0.04f));
            if (p.BedEnd != null)
            {
                brake.Box(new Vector3(s * (hwR - 0.1f), 0.95f, rz), new Vector3(0.12f, 0.26f, 0.05f));
                reverse.Box(new Vector3(s * (hwR - 0.1f), 0.78f, rz), new Vector3(0.12f, 0.08f, 0.05f));
            }
            else
            {
                brake.Box(new Vector3(s * hwR * 0.66f, ytR - 0.09f, rz), new Vector3(0.38f, 0.12f, 0.05f));
                reverse.Box(new Vector3(s * hwR * 0.3f, ytR - 0.09f, rz), new Vector3(0.14f, 0.08f, 0.05f));
                shell.SubMesh = TrimSub;
                shell.Box(new Vector3(s * hwR * 0.56f, ytR - 0.09f, rz + 0.01f), new Vector3(0.62f, 0.15f, 0.04f));  // lamp cluster
            }
        }
        shell.SubMesh = ChromeSub;
        for (int e = 0; e < (coarse ? 0 : p.Exhausts); e++)
        {
            float x = (e == 0 ? -1 : 1) * p.HalfWidth * 0.55f;
            shell.Cylinder(new Vector3(x, p.Ride + 0.1f, rz + 0.1f), new Vector3(x, p.Ride + 0.1f, rz - 0.08f), 0.045f, 8);
        }
        shell.SubMesh = PaintSub;
    }

    /// <summary>Patterns of the livery a driver wears over the paint.</summary>
    public enum LiveryPattern { TwinStripes, CentreStripe, SideBand, BandAndStripe }

    /// <summary>
    /// The livery of a closed body: stripes over bonnet, roof and boot and/or a band along the flanks, following the
    /// body's curves a hair above the paint. Vertex colours carry the colours; every vertex has texture coordinate
    /// <paramref name="uv"/>, so a shared decal texture can supply a plain white texel. <paramref name="edge"/> (when
    /// set) draws a thin outline round each stripe.
    /// </summary>
    public static Korvane.Engine.Rendering.Mesh LiveryMesh(CarStyle style, LiveryPattern pattern, Korvane.Engine.Rendering.Color main,
        Korvane.Engine.Rendering.Color? edge, Vector2 uv)
    {
        if (style == CarStyle.OpenWheel) throw new ArgumentException("an open-wheel racer has no body to carry a livery", nameof(style));
        var p = BodyProfile.For(style);
        var mb = new MeshKit();
        bool stripes = pattern != LiveryPattern.SideBand, band = pattern is LiveryPattern.SideBand or LiveryPattern.BandAndStripe;
        var spans = pattern switch
        {
            LiveryPattern.TwinStripes => new[] { (0.07f, 0.19f) },
            LiveryPattern.CentreStripe => new[] { (-0.15f, 0.15f) },
            _ => new[] { (-0.05f, 0.05f) },
        };
        if (stripes)
        {
            if (edge is { } e)
            {
                mb.Color = e;
                Stripes(p, mb, spans.Select(s => (s.Item1 - 0.025f, s.Item2 + 0.025f)).ToArray(), 0.004f, uv);
            }
            mb.Color = main;
            Stripes(p, mb, spans, edge != null ? 0.007f : 0.004f, uv);
        }
        if (band)
        {
            var (stations, rings) = BodyRings(p);
            mb.Color = main;
            float s0 = StationOf(stations, p.RearZ + 0.12f), s1 = StationOf(stations, p.FrontZ - 0.12f);
            mb.Overlay(rings, s0, s1, 3.05f, 4.0f, 0.004f, uv);
            mb.Overlay(rings, s0, s1, BodyRingPoints - 5f, BodyRingPoints - 4.05f, 0.004f, uv);
        }
        return mb.ToMesh(style + " livery");
    }

    /// <summary>Stripes at the given (inner, outer) distances from the centre line: mirrored pairs, or one across it when inner is negative.</summary>
    static void Stripes(BodyProfile p, MeshKit mb, (float Inner, float Outer)[] spans, float lift, Vector2 uv)
    {
        var (stations, rings) = BodyRings(p);
        float x7 = p.HalfWidth * 0.4f;
        var c = p.Cabin;
        // Bonnet from the windscreen to the nose; boot from the rear glass to the tail (not over a pickup's bed).
        var runs = new List<(float, float)> { (StationOf(stations, c[0] - 0.02f), StationOf(stations, p.FrontZ - 0.03f)) };
        if (p.BedEnd == null) runs.Add((StationOf(stations, p.RearZ + 0.03f), StationOf(stations, c[3] + 0.02f)));
        foreach (var (s0, s1) in runs)
            foreach (var (inner, outer) in spans) Span(rings, s0, s1, Crown, x7, inner, outer, lift, mb, uv);
        if (p.OpenTop) return;
        var (_, cabin, _, _) = CabinRings(p);
        float xq = p.HalfWidth * p.RoofWidth * 0.55f;
        foreach (var (inner, outer) in spans) Span(cabin, 0.96f, cabin.Count - 1.96f, CabinCrown, xq, inner, outer, lift, mb, uv);
    }

    static void Span(List<Vector3[]> rings, float s0, float s1, int crown, float xNext, float inner, float outer, float lift, MeshKit mb, Vector2 uv)
    {
        if (inner < 0) { mb.Overlay(rings, s0, s1, crown + inner / xNext, crown + outer / xNext, lift, uv); return; }
        mb.Overlay(rings, s0, s1, crown - outer / xNext, crown - inner / xNext, lift, uv);
        mb.Overlay(rings, s0, s1, crown + inner / xNext, crown + outer / xNext, lift, uv);
    }
}
