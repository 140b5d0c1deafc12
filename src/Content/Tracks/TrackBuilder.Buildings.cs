/*
 * Places spectator stands and a pit building beside the start line, then builds the lamps.
 * BuildBuildings takes the two sides from OutsideSide; TryStand and TryPit get a local frame from
 * Beside, test it with FootprintClear and only then add geometry, a box collider and, through
 * AddStrip, scenery circles. The stands share mesh kits, so these are turned into scene meshes
 * only after the last stand has been tried. Crowded asks the same scenery list whether a new
 * object would overlap what is already recorded.
 */
using System.Numerics;
using Korvane.Content.Meshes;
using Korvane.Engine;
using Korvane.Engine.Rendering;

namespace Korvane.Content.Tracks;

public static partial class TrackBuilder
{
    /// <summary>The side of the road that faces away from the loop's inside (−1 left, +1 right).</summary>
    internal static int OutsideSide(TrackPath path)
    {
        // Signed curvature sums to the net turn of the loop, with opposite bends cancelling out. A
        // positive sum is a loop to the right, so its outside is the left (−1); a sum of zero
        // gives +1.
        float turn = 0;
        foreach (var s in path.Samples) turn += s.Curvature;
        return turn > 0 ? -1 : 1;
    }

    static void BuildBuildings(Context c)
    {
        var t = c.Track;
        var parent = new SceneObject("Buildings", t.Root.Transform);
        int outside = OutsideSide(c.Path);
        // Stands and pit share this switch, while the lamps below are built either way.
        if (t.Definition.Stands)
        {
            var stands = new MeshKit();
            // Two halves of the crowd, seat by seat, that hop in turns.
            var crowds = new[] { new MeshKit(), new MeshKit() };
            // Counts only the stands that fit, so names and seat patterns run on without a gap
            // when a spot is refused.
            int stand = 0;
            // Centres lie 45 m apart and a stand is 34 m long, leaving about 11 m between
            // neighbours on a straight.
            foreach (float along in new[] { -75f, -30f, 15f })
                if (TryStand(c, parent, stands, crowds, t.StartDistance + along, outside, stand)) stand++;
            TryPit(c, parent, t.StartDistance - 10f, -outside);
            // The materials follow the submesh numbers TryStand uses: 0 is vertex coloured, 1 is
            // steel.
            if (stands.TriangleCount > 0) AddMesh(parent, "Stands", stands.ToMesh("Stands", 2, uv: false), c.Mats.VertexColored, c.Mats.Steel);
            // Hundreds of small blocks sitting on tiers under a roof: their shadows would hardly show, and as
            // casters they would double what the shadow pass draws near the start. They face the road with the
            // next tier rising behind them, so their backs are left out.
            for (int k = 0; k < crowds.Length; k++)
            {
                if (crowds[k].TriangleCount == 0) continue;
                string name = k == 0 ? "Spectators" : "Spectators " + (k + 1);
                var group = AddMesh(parent, name, crowds[k].ToMesh(name, uv: false), c.Mats.VertexColored);
                group.GetComponent<MeshRenderer>()!.CastShadows = false;
                group.AddComponent<Crowd_Wave>().phase = k * 0.5f;
            }
        }
        BuildLamps(c, parent);
    }

    /// <summary>Frame at distance d beside the track: origin behind the barrier, local +X away from the road, +Z along it.</summary>
    static Matrix4x4 Beside(Context c, float d, int side, float gap, out Vector3 origin, out Quaternion rot, float reach = 0f)
    {
        var smp = c.Path.At(d);
        origin = smp.Position + smp.Right * side * (c.Hw + VergeWidth + gap);
        origin.Y = reach > 0f ? c.FootingUnder(origin, reach) : c.FootingAt(origin);
        // Turning the frame round on the left keeps +X pointing away from the road on both sides,
        // so builders need no mirrored case. The price is that +Z runs against the track there.
        rot = side > 0 ? Facing(smp.Forward) : Facing(-smp.Forward);
        return MeshKit.Place(origin, rot);
    }

    /// <summary>True when a box footprint (local frame, half sizes) keeps clear of the road everywhere.</summary>
    static bool FootprintClear(Context c, Matrix4x4 frame, Vector2 halfX, Vector2 halfZ, float clearance)
    {
        // Both vectors hold a minimum and a maximum, and each maximum must be the larger, since
        // the step comes from the difference. The test takes 5 × 7 points, and the extra 0.01
        // keeps rounding from dropping the last row.
        for (float x = halfX.X; x <= halfX.Y + 0.01f; x += (halfX.Y - halfX.X) / 4)
            for (float z = halfZ.X; z <= halfZ.Y + 0.01f; z += (halfZ.Y - halfZ.X) / 6)
                if (!c.Clear(Vector3.Transform(new Vector3(x, 0, z), frame), clearance)) return false;
        return true;
    }

    static bool TryStand(Context c, SceneObject parent, MeshKit mb, MeshKit[] crowds, float d, int side, int index)
    {
        const float length = 34f, tiers = 7, tierDepth = 1.4f, rise = 0.75f;
        var frame = Beside(c, d, side, 3f, out var origin, out var rot, reach: length / 2);
        float depth = tiers * tierDepth + 1.5f;
        // Refusing before anything is written leaves the shared kits, the colliders and the
        // scenery list untouched by a stand that doesn't fit.
        if (!FootprintClear(c, frame, new Vector2(0, depth), new Vector2(-length / 2, length / 2), VergeWidth + 2f)) return false;
        mb.Transform = frame;
        foreach (var crowd in crowds) crowd.Transform = frame;
        // An earlier stand leaves the kit on submesh 1, so this has to be set back before the
        // concrete is drawn.
        mb.SubMesh = 0;
        mb.Color = Color.FromHex(0x9C9A94);
        mb.Box(new Vector3(depth / 2, 0.6f, 0), new Vector3(depth, 1.2f, length));
        for (int i = 0; i < tiers; i++)
        {
            // Each tier is a block from the ground up to its own top, so no gap shows beneath it:
            // tops climb from 1.95 m to 6.45 m.
            float x = i * tierDepth + tierDepth / 2, top = 1.2f + (i + 1) * rise;
            mb.Color = Color.FromHex(i % 2 == 0 ? 0xB4B2ACu : 0xA6A49Eu);
            mb.Box(new Vector3(x, top / 2, 0), new Vector3(tierDepth, top, length));
            // From −16.4 in steps of 0.72 this gives 46 seats a tier before the empty ones are
            // skipped.
            for (float z = -length / 2 + 0.6f; z < length / 2 - 0.4f; z += 0.72f)
            {
                // Hashing seat, tier, stand and salt gives the same crowd on every build.
                // Different bits of the one hash choose the crowd half, the skin and the shirt, so
                // no random state is carried between seats.
                uint h = Noise.Hash((int)(z * 10), i, index + c.Track.Definition.Salt);
                if (h % 7 == 0) continue; // an empty seat here and there
                float jitter = ((h >> 8) % 100) / 100f * 0.2f;
                var crowd = crowds[(h >> 20) & 1];
                crowd.Color = SpectatorColor(h);
                crowd.StandingBox(new Vector3(x + 0.15f, top + 0.38f + jitter * 0.5f, z + jitter), new Vector3(0.4f, 0.75f, 0.45f), openPlusX: true);
                crowd.Color = Color.FromHex(((h >> 16) & 1) == 0 ? 0xE0B890u : 0x8A5A3Au);
                crowd.StandingBox(new Vector3(x + 0.15f, top + 0.88f + jitter * 0.5f, z + jitter), new Vector3(0.24f, 0.24f, 0.24f), openPlusX: true);
            }
        }
        // The roof is 3.2 m above the top tier: 1.2 + 5.25 + 3.2 = 9.65 m.
        float roofY = 1.2f + tiers * rise + 3.2f;
        mb.Color = Color.FromHex(0x8E9296);
        mb.Box(new Vector3(depth - 0.2f, roofY / 2, 0), new Vector3(0.4f, roofY, length));
        mb.SubMesh = 1;
        mb.Color = Color.White;
        for (int k = -1; k <= 1; k += 2) mb.Box(new Vector3(0.3f, roofY / 2, k * (length / 2 - 0.3f)), new Vector3(0.3f, roofY, 0.3f));
        mb.Wedge(new Vector3(depth / 2, roofY, 0), new Vector3(depth + 1.5f, 0.3f, length), 0.3f, 0.3f);
        // The kits are shared, so their frames are cleared for whoever draws into them next.
        mb.Transform = Matrix4x4.Identity;
        foreach (var crowd in crowds) crowd.Transform = Matrix4x4.Identity;
        var centre = Vector3.Transform(new Vector3(depth / 2, 0, 0), frame);
        // One solid box up to the roof stands in for tiers, posts and back wall, so the open space
        // over the seats is solid too.
        AddBox(parent, centre + Vector3.UnitY * roofY / 2, rot, new Vector3(depth, roofY, length), "Stand " + index);
        AddStrip(c.Track, "Stand", frame, depth, length);
        return true;
    }

    static Color SpectatorColor(uint h)
    {
        uint[] shirts = { 0xD23A2Cu, 0x2E5FD0u, 0xF0C020u, 0xF2F2F2u, 0x2A9A4Au, 0x1A1A1Au, 0xE07020u, 0x8A3AB0u };
        return Color.FromHex(shirts[h % (uint)shirts.Length]);
    }

    static void TryPit(Context c, SceneObject parent, float d, int side)
    {
        const float length = 64f, depth = 14f, height = 7f;
        var frame = Beside(c, d, side, 4f, out _, out var rot, reach: length / 2);
        if (!FootprintClear(c, frame, new Vector2(0, depth), new Vector2(-length / 2, length / 2), VergeWidth + 2f)) return;
        var mb = new MeshKit { Transform = frame };
        mb.Color = Color.FromHex(0xE8E6E0);
        mb.Box(new Vector3(depth / 2, height / 2, 0), new Vector3(depth, height, length));
        mb.Color = Color.FromHex(0x2C3E66);
        mb.Box(new Vector3(depth / 2 - 0.5f, height + 0.3f, 0), new Vector3(depth + 2f, 0.6f, length + 1f));
        // The roof deck inside its coloured edge, with a row of vent boxes: from the fly-by's high shots it reads as
        // a roof, not a sheet of paint.
        mb.Color = Color.FromHex(0x8C9098);
        // The deck is 0.8 m short of the edge slab on all four sides, which leaves the coloured
        // border, and its top lies 5 cm above the slab so the two don't flicker.
        mb.Box(new Vector3(depth / 2 - 0.5f, height + 0.62f, 0), new Vector3(depth + 0.4f, 0.06f, length - 0.6f));
        mb.Color = Color.FromHex(0xB9BDC4);
        // Vents stand 10 m apart from z = −25 to 25, their undersides resting on the deck's top at
        // 7.65 m.
        for (int v = 0; v < 6; v++)
            mb.Box(new Vector3(depth * 0.6f, height + 1.05f, -length / 2 + 7f + v * (length - 14f) / 5f), new Vector3(2.2f, 0.8f, 3f));
        for (int g = 0; g < 8; g++)
        {
            float z = -length / 2 + 4f + g * (length - 8f) / 7f;
            mb.Color = Color.FromHex(0x2A2C30);
            // The panels reach a few centimetres out of the front wall at x = 0, since faces in
            // the same plane would flicker.
            mb.Box(new Vector3(-0.02f, 1.7f, z), new Vector3(0.1f, 3.4f, 5.5f));
            mb.Color = Color.FromHex(0xC22A22);
            mb.Box(new Vector3(-0.03f, 3.55f, z), new Vector3(0.1f, 0.3f, 5.5f));
        }
        var building = AddMesh(parent, "Pit building", mb.ToMesh("Pit building", uv: false), c.Mats.VertexColored);
        var glass = new MeshKit { Transform = frame };
        glass.Box(new Vector3(-0.03f, 5.4f, 0), new Vector3(0.1f, 1.6f, length - 3f));
        AddMesh(building, "Pit windows", glass.ToMesh("Pit windows"), c.Mats.Glass);
        var centre = Vector3.Transform(new Vector3(depth / 2, 0, 0), frame);
        AddBox(parent, centre + Vector3.UnitY * height / 2, rot, new Vector3(depth, height, length), "Pit building collider");
        AddStrip(c.Track, "Pit", frame, depth, length);
    }

    /// <summary>Footprint of a long building as a row of circles along its length.</summary>
    static void AddStrip(BuiltTrack t, string kind, Matrix4x4 frame, float depth, float length)
    {
        // Circles of radius depth / 2 overlap by half. For the pit (14 by 64 m) they sit every 7 m
        // from −25 to 24, eight in all; a building shorter than it is deep would get none.
        for (float z = -length / 2 + depth / 2; z <= length / 2 - depth / 2 + 0.01f; z += depth / 2)
            t.Scenery.Add(new SceneryFootprint(kind, Vector3.Transform(new Vector3(depth / 2, 0, z), frame), depth / 2));
    }

    /// <summary>
    /// Only scenery already recorded can count, so whatever must be avoided has to be added first.
    /// </summary>
    static bool Crowded(BuiltTrack t, Vector3 p, float radius) => t.SceneryIndex.Overlaps(t.Scenery, p, radius);
}
