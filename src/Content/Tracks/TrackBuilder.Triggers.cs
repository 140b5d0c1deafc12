using System.Numerics;
using Korvane.Content.Meshes;
using Korvane.Content.Sounds;
using Korvane.Engine;
using Korvane.Engine.Audio;
using Korvane.Engine.Physics;
using Korvane.Engine.Rendering;

namespace Korvane.Content.Tracks;

public static partial class TrackBuilder
{
    /// <summary>About this far between wrong-way gates, m.</summary>
    public const float GateSpacing = 110f;
    /// <summary>Longest box of a speed zone, m.</summary>
    public const float ZonePieceLength = 12f;
    /// <summary>Most the road may turn along one box of a speed zone, radians.</summary>
    const float MaxZonePieceTurn = 0.2f;

    /// <summary>A race volume (checkpoint, gate) reaches this far above the highest surface under it, m: a car and a bounce.</summary>
    public const float VolumeHeadroom = 5f;
    /// <summary>... and this far below the lowest, so a car pressed into a dip is still inside, m.</summary>
    const float VolumeFooting = 1.5f;
    /// <summary>Depth of a checkpoint along the road, m.</summary>
    const float CheckpointDepth = 3f;

    /// <summary>
    /// How far past the road edge a car can drive at sample s on a side, m: to the barrier and a little into it
    /// where there is one; where a tight inside bend has none, as far as the verge reaches before it folds.
    /// </summary>
    internal static float DrivableReach(Context c, int s, int side) =>
        HasBarrier(c, s, side) ? VergeWidth + BarrierThickness + 0.5f : c.Limit(s, side);

    /// <summary>
    /// The box, in the frame of <see cref="Facing"/> at the road's centre point <paramref name="at"/>, that takes in
    /// the whole drivable width there (road, verges, kerbs, gravel) from under the lowest surface to well above the
    /// highest, however the road banks.
    /// </summary>
    internal static (Vector3 Centre, Vector3 Size) CrossSection(Context c, TrackSample at, float depth)
    {
        var smp = at;
        int s = c.Path.IndexAt(at.Distance);
        var toLocal = Quaternion.Inverse(Facing(smp.Forward));
        float minX = 0, maxX = 0, minY = 0, maxY = 0;
        void Take(Vector3 p)
        {
            var l = Vector3.Transform(p - smp.Position, toLocal);
            minX = MathF.Min(minX, l.X); maxX = MathF.Max(maxX, l.X);
            minY = MathF.Min(minY, l.Y); maxY = MathF.Max(maxY, l.Y);
        }
        for (int side = -1; side <= 1; side += 2)
        {
            float reach = DrivableReach(c, s, side);
            Take(c.Edge(s, side, 0));
            for (int j = 1; j < VergeOffsets.Length; j++)
            {
                float offset = MathF.Min(VergeOffsets[j], reach);
                var p = c.Edge(s, side, offset);
                p.Y = VergeHeight(c, s, side, offset);
                Take(p);
                if (offset >= reach) break;
            }
        }
        float bottom = minY - VolumeFooting, top = maxY + VolumeHeadroom;
        return (new Vector3((minX + maxX) / 2, (bottom + top) / 2, 0), new Vector3(maxX - minX, top - bottom, depth));
    }

    /// <summary>The checkpoint ring: one volume across the whole drivable width every so often, the first on the start line.</summary>
    static void BuildCheckpoints(Context c)
    {
        var t = c.Track;
        var path = c.Path;
        t.CheckpointRoot = new SceneObject("Checkpoints", t.Root.Transform);
        int checkpoints = Math.Max(8, (int)MathF.Round(path.Length / CheckpointSpacing));
        for (int i = 0; i < checkpoints; i++)
        {
            var smp = path.At(t.StartDistance + i * path.Length / checkpoints);
            var o = new SceneObject("Checkpoint " + i, t.CheckpointRoot.Transform);
            o.Transform.SetPositionAndRotation(smp.Position, Facing(smp.Forward));
            var (centre, size) = CrossSection(c, smp, CheckpointDepth);
            AddTrigger(o, size, centre);
            t.Checkpoints.Add(o);
        }
    }

    /// <summary>How far the road turns between two distances along it, radians.</summary>
    static float Turn(TrackPath path, float from, float length)
    {
        float sum = 0;
        for (float d = 0; d < length; d += path.Spacing) sum += MathF.Abs(path.At(from + d).Curvature) * MathF.Min(path.Spacing, length - d);
        return sum;
    }

    static void BuildTriggers(Context c)
    {
        var t = c.Track;
        var def = t.Definition;
        if (def.WrongWayGates) BuildGates(c);
        if (def.SpeedZones.Count > 0)
        {
            var zones = new SceneObject("SpeedZones", t.Root.Transform);
            var signs = new MeshKit();
            int i = 0;
            foreach (var z in def.SpeedZones)
            {
                float start = t.StartDistance + z.Span.Start;
                var zone = new SceneObject("Speed Zone " + i++, zones.Transform);
                // A zone through a bend is a chain of short boxes that follow the road, shorter where it turns
                // harder; each reaches past its ends so that the outside of the bend has no gap between two.
                var volumes = new List<SceneObject>();
                // Out to the barriers: a car running wide on the verge is still held to the limit.
                float width = def.RoadWidth + 2f * VergeWidth;
                for (float d = 0; d < z.Span.Length - 0.01f;)
                {
                    float step = MathF.Min(ZonePieceLength, z.Span.Length - d);
                    while (step > 2f && Turn(c.Path, start + d, step) > MaxZonePieceTurn) step *= 0.7f;
                    var a = c.Path.At(start + d); var b = c.Path.At(start + d + step);
                    float reach = 1f + width / 2 * Turn(c.Path, start + d, step);
                    var o = new SceneObject("Limit " + volumes.Count, zone.Transform);
                    var chord = b.Position - a.Position;
                    // Joints between two boxes overlap; at the zone's own ends a box reaches just far enough for its
                    // square end to take in the whole road where the road turns, and stops short of the verges' reach.
                    float end = MathF.Min(3f, 0.5f + def.RoadWidth / 2 * Turn(c.Path, start + d, step));
                    float back = d > 0 ? reach : end, front = d + step < z.Span.Length - 0.01f ? reach : end;
                    var along = Vector3.Normalize(new Vector3(chord.X, 0, chord.Z));
                    o.Transform.SetPositionAndRotation((a.Position + b.Position) / 2 + along * (front - back) / 2 + Vector3.UnitY * 2.5f, Facing(chord));
                    AddTrigger(o, new Vector3(width, 7f, chord.Length() + back + front));
                    volumes.Add(o);
                    d += step;
                }
                t.SpeedZones.Add(new BuiltSpeedZone(zone, volumes, z.PlayerSpeed, z.RacerSpeed));
                for (int side = -1; side <= 1; side += 2) AddSign(c, signs, c.Path.IndexAt(start), side);
            }
            AddMesh(zones, "Speed signs", signs.ToMesh("Speed signs", 2), c.Mats.Steel, c.Mats.Sign);
        }
        if (def.Breakables.Count > 0)
        {
            var parent = new SceneObject("Breakables", t.Root.Transform);
            int i = 0;
            foreach (var b in def.Breakables) BuildBreakable(c, parent, "Crack " + i++, b);
        }
    }

    /// <summary>Height of a wrong-way wall's panel above the road, m.</summary>
    const float GatePanelHeight = 4f;

    static void BuildGates(Context c)
    {
        var t = c.Track;
        t.WrongWayRoot = new SceneObject("WrongWay", t.Root.Transform);
        int count = Math.Max(4, (int)MathF.Round(c.Path.Length / GateSpacing));
        // Chevrons glow white on the red panel, day or night.
        var chevrons = new Material("Wrong way chevrons", Color.White) { Unlit = true, DoubleSided = true };
        float spacing = c.Path.Length / count;
        // The first gate comes after the start line and the last one stays well behind the back of the grid.
        float gridLength = PoleGap + t.Definition.GridSlots * SlotSpacing;
        float offset = MathF.Max(10f, MathF.Min(spacing / 2, spacing - gridLength - 12f));
        for (int i = 0; i < count; i++)
        {
            var smp = c.Path.At(t.StartDistance + offset + i * spacing);
            var o = new SceneObject("Gate " + i, t.WrongWayRoot.Transform);
            o.Transform.SetPositionAndRotation(smp.Position, Facing(smp.Forward));
            // The wall closes the whole drivable width, verges too, so there is no way round it.
            var (centre, size) = CrossSection(c, smp, 1f);
            o.AddComponent<MeshFilter>().Mesh = GateMesh(centre.X - size.X / 2, centre.X + size.X / 2, centre.Y - size.Y / 2);
            var r = o.AddComponent<MeshRenderer>();
            r.Materials = new[] { c.Mats.Gate, chevrons };
            r.Enabled = false;
            r.CastShadows = false;
            AddTrigger(o, size, centre);
            t.WrongWayGates.Add(o);
        }
    }

    /// <summary>
    /// A wall from <paramref name="left"/> to <paramref name="right"/> (local x, m): a red panel from below the
    /// ground to <see cref="GatePanelHeight"/> over the road, and across its middle a band of white chevrons
    /// pointing out to either side from the centre, the sign for "no way on".
    /// </summary>
    static Mesh GateMesh(float left, float right, float bottom)
    {
        var mb = new MeshKit();
        mb.Quad(new Vector3(left, bottom, 0), new Vector3(left, GatePanelHeight, 0), new Vector3(right, GatePanelHeight, 0), new Vector3(right, bottom, 0));
        mb.SubMesh = 1;
        // The chevrons stand just proud of the side a car driving the wrong way comes from (ahead of the gate).
        const float pitch = 2.4f, half = 0.85f, reach = 0.55f, stroke = 0.5f, middle = 2f, inFront = 0.04f;
        float mid = (left + right) / 2;
        // A clear gap in the middle, so the two rows read as pointing apart.
        for (float x = mid + pitch; x + reach + stroke < right - 0.3f; x += pitch)
            for (int side = -1; side <= 1; side += 2)
            {
                // Tip on the outer end: each arm a parallelogram from the tip back to the top or bottom corner.
                float tip = mid + side * (x - mid + reach), back = mid + side * (x - mid - reach);
                for (int arm = -1; arm <= 1; arm += 2)
                    mb.Quad(new Vector3(tip, middle, inFront), new Vector3(back, middle + arm * half, inFront),
                        new Vector3(back - side * stroke, middle + arm * half, inFront), new Vector3(tip - side * stroke, middle, inFront));
            }
        return mb.ToMesh("Wrong-way gate", 2);
    }

    /// <summary>A round speed sign on a post behind the barrier.</summary>
    static void AddSign(Context c, MeshKit mb, int s, int side)
    {
        var p = c.Edge(s, side, VergeWidth + 1.2f);
        p.Y = c.FootingAt(p);
        var fwd = c.Path[s].Forward;
        mb.SubMesh = 0;
        mb.Cylinder(p, p + Vector3.UnitY * 2.6f, 0.06f, 6);
        mb.SubMesh = 1;
        var face = p + Vector3.UnitY * 2.9f - fwd * 0.05f;
        mb.Color = new Color(0.85f, 0.1f, 0.08f);
        mb.Disc(face, -fwd, 0.5f, 16);
        mb.Color = Color.White;
        mb.Disc(face - fwd * 0.01f, -fwd, 0.38f, 16);
        mb.Color = Color.White;
        c.Track.Scenery.Add(new SceneryFootprint("Sign", p, 0.3f));
    }

    static void BuildBreakable(Context c, SceneObject parent, string name, BreakableDefinition b)
    {
        var t = c.Track;
        var smp = c.Path.At(t.StartDistance + b.Distance);
        float offset = 4.5f;
        var centre = smp.Position + smp.Right * b.Side * (c.Hw + offset);
        centre.Y = VergeHeight(c, c.Path.IndexAt(t.StartDistance + b.Distance), b.Side, offset) - 0.02f;
        var rot = Facing(smp.Forward);
        var trigger = new SceneObject(name, parent.Transform);
        trigger.Transform.SetPositionAndRotation(centre, rot);
        var pieces = new List<SceneObject>();
        var box = AddTrigger(trigger, Vector3.One);
        if (b.Kind == BreakableKind.Fence)
        {
            var mb = new MeshKit();
            mb.Box(new Vector3(0, 0.6f, 0), new Vector3(0.1f, 1.2f, 0.1f));
            mb.Box(new Vector3(0, 0.85f, 1f), new Vector3(0.06f, 0.18f, 2f));
            mb.Box(new Vector3(0, 0.4f, 1f), new Vector3(0.06f, 0.18f, 2f));
            var mesh = mb.ToMesh("Fence panel");
            for (int i = 0; i < 8; i++)
            {
                var piece = AddMesh(trigger, "Fence " + i, mesh, c.Mats.Wood);
                piece.Transform.LocalPosition = new Vector3(0, 0, (i - 4) * 2f);
                var col = piece.AddComponent<BoxCollider>();
                col.Size = new Vector3(0.12f, 1.2f, 2f);
                col.Center = new Vector3(0, 0.6f, 1f);
                pieces.Add(piece);
            }
            box.Size = new Vector3(3f, 3f, 18f);
        }
        else
        {
            var mb = new MeshKit();
            mb.Box(new Vector3(0, 0.45f, 0), new Vector3(0.9f, 0.9f, 0.9f));
            mb.Color = new Color(0.55f, 0.38f, 0.2f);
            mb.Box(new Vector3(0, 0.45f, 0), new Vector3(0.94f, 0.12f, 0.94f));
            var mesh = mb.ToMesh("Crate");
            int i = 0;
            for (int level = 0; level < 3; level++)
                for (int k = 0; k < 3 - level; k++)
                    for (int row = 0; row < 2; row++)
                    {
                        var piece = AddMesh(trigger, "Box " + i++, mesh, c.Mats.Wood);
                        piece.Transform.LocalPosition = new Vector3((row - 0.5f) * 0.95f, level * 0.9f, (k - (2 - level) / 2f) * 0.95f);
                        var col = piece.AddComponent<BoxCollider>();
                        col.Size = new Vector3(0.9f, 0.9f, 0.9f);
                        col.Center = new Vector3(0, 0.45f, 0);
                        pieces.Add(piece);
                    }
            box.Size = new Vector3(4f, 4f, 5f);
        }
        box.Center = new Vector3(0, 1.2f, 0);
        // The sound of the group coming apart, played by the trigger when the first car arrives.
        var sound = trigger.AddComponent<AudioSource>();
        sound.PlayOnAwake = false;
        sound.Clip = CarEffectSynth.Crack(SoundBank.DefaultSeed + (ulong)c.Track.Breakables.Count);
        sound.SpatialBlend = 1f;
        sound.MaxDistance = 120f;
        t.Breakables.Add(new BuiltBreakable(trigger, pieces, b.Kind));
    }
}
