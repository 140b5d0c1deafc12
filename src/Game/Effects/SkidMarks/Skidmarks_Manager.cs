using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Rendering;

namespace Korvane;

/// <summary>
/// The track's skidmarks: one world-space mesh built from a fixed ring of mark sections that the wheels add to
/// while they slide on the road. The mesh is rebuilt at the end of every frame in which a section was added; the
/// newest <see cref="maxMarks"/> sections are kept, the oldest fading out before they are overwritten. The ring
/// and the mesh's arrays are made once, so marking allocates nothing.
/// </summary>
public partial class Skidmarks_Manager : Component
{
    /// <summary>One slot of the ring.</summary>
    public sealed class markSection
    {
        /// <summary>Centre of the mark: the contact point lifted by <see cref="groundOffset"/> along the normal.</summary>
        public Vector3 pos;
        public Vector3 normal;
        /// <summary>(xDir, 1), xDir the unit sideways direction of the mark.</summary>
        public Vector4 tangent;
        /// <summary>Left and right corners.</summary>
        public Vector3 posl, posr;
        /// <summary>Opacity, 0 to 1.</summary>
        public float intensity;
        /// <summary>Id of the previous section of the same strip, or −1 when this one starts a strip.</summary>
        public int lastIndex;
    }

    /// <summary>Ring size, sections.</summary>
    public int maxMarks = 1024;
    /// <summary>Mark width, m.</summary>
    public float markWidth = 0.275f;
    /// <summary>Lift of each section above the ground along its normal, m.</summary>
    public float groundOffset = 0.02f;
    /// <summary>How many of the oldest sections fade toward nothing before they are overwritten.</summary>
    public int fadeSections = 128;

    /// <summary>Farthest apart two sections of one strip may lie, m: a wheel covers well under this in a step.</summary>
    public const float MaxSectionGap = 5f;

    /// <summary>Sections ever added: the next section's id.</summary>
    int numMarks;
    markSection[] skidmarks = Array.Empty<markSection>();
    /// <summary>A section was added since the last rebuild.</summary>
    bool updated;

    protected override void Awake()
    {
        // A ring needs a slot to turn on.
        maxMarks = Math.Max(1, maxMarks);
        skidmarks = new markSection[maxMarks];
        for (int i = 0; i < maxMarks; i++) skidmarks[i] = new markSection();
        AllocateMesh();
    }

    protected override void Start()
    {
        // Sections are in world coordinates: the mesh must be drawn from the origin.
        if (Transform.Position.LengthSquared() >= 1e-10f) Transform.Position = Vector3.Zero;
    }

    /// <summary>Sections added so far.</summary>
    public int MarkCount => numMarks;

    /// <summary>
    /// Adds a section at <paramref name="pos"/> on ground facing <paramref name="normal"/> with an opacity of
    /// <paramref name="intensity"/> (capped at 1), continuing the strip whose last section is
    /// <paramref name="lastIndex"/> (−1 starts a new strip). Returns the new section's id, or −1 when nothing was
    /// added: a negative intensity, or any value that is not a finite number.
    /// </summary>
    public int AddSkidMark(Vector3 pos, Vector3 normal, float intensity, int lastIndex)
    {
        if (!float.IsFinite(intensity) || !Finite(pos) || !Finite(normal)) return -1;
        intensity = MathF.Min(intensity, 1f);
        if (intensity < 0f) return -1;
        // A predecessor that is gone (overwritten, or about to be by this very section) cannot carry a strip on,
        // nor one the wheel jumped away from (a car put back on the track): no mark runs across the gap.
        if (lastIndex < 0 || lastIndex >= numMarks || lastIndex <= numMarks - maxMarks) lastIndex = -1;
        else if (Vector3.DistanceSquared(skidmarks[lastIndex % maxMarks].pos, pos + normal * groundOffset) > MaxSectionGap * MaxSectionGap) lastIndex = -1;

        var curr = skidmarks[numMarks % maxMarks];
        curr.pos = pos + normal * groundOffset;
        curr.normal = normal;
        curr.intensity = intensity;
        curr.lastIndex = lastIndex;
        if (lastIndex != -1)
        {
            var last = skidmarks[lastIndex % maxMarks];
            var dir = curr.pos - last.pos;
            var xDir = Normalised(Vector3.Cross(dir, normal));
            var half = xDir * (markWidth * 0.5f);
            curr.posl = curr.pos + half;
            curr.posr = curr.pos - half;
            curr.tangent = new Vector4(xDir, 1f);
            if (last.lastIndex == -1)
            {
                // The strip's first section takes the second's corners: its first quad has no length.
                last.tangent = curr.tangent;
                last.posl = curr.posl;
                last.posr = curr.posr;
            }
        }
        updated = true;
        return numMarks++;
    }

    static Vector3 Normalised(Vector3 v)
    {
        float length = v.Length();
        return length > 1e-5f ? v / length : Vector3.Zero;
    }

    static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>The section in ring slot <paramref name="slot"/> (tests and tools).</summary>
    internal markSection Section(int slot) => skidmarks[slot];
}
