/*
 * Places a track's landmarks from its definition, plus neon signs or floodlights when the theme
 * calls for them. BuildLandmarks sends each definition to a builder, which picks a spot, writes
 * still geometry into the shared LandmarkKit, and hangs colliders and separately movable parts on
 * scene objects. The kit's frame is shared state: a builder sets it before drawing in local
 * coordinates and puts it back to identity when done. Finish turns the gathered geometry into
 * meshes, so it has to run after the last builder. Since that geometry sits in the shared meshes,
 * moving a landmark's root later moves its colliders and sails or rotors but not its body.
 */
using System.Numerics;
using Korvane.Content.Meshes;
using Korvane.Engine;
using Korvane.Engine.Rendering;

namespace Korvane.Content.Tracks;

public static partial class TrackBuilder
{
    /// <summary>
    /// The landmarks that make a track its own place (a lighthouse, a television tower, a windmill ...), and the
    /// theme's own dressing of the same kind: neon signs downtown, floodlight masts round a speed bowl.
    /// </summary>
    static void BuildLandmarks(Context c)
    {
        var t = c.Track;
        var theme = t.Definition.Theme;
        // Downtown and Speedway go on even with an empty landmark list, because their signs and
        // masts come from the theme and not from the definition.
        if (t.Definition.Landmarks.Count == 0 && theme is not (TrackTheme.Downtown or TrackTheme.Speedway)) return;
        var parent = new SceneObject("Landmarks", t.Root.Transform);
        var kit = new LandmarkKit(c);
        foreach (var l in t.Definition.Landmarks)
        {
            // Kinds made of several parts or tied to the road's line have their own builder; the
            // rest share Standing, which picks the shape by kind.
            var root = l.Kind switch
            {
                LandmarkKind.Footbridge => Footbridge(c, kit, parent, l),
                LandmarkKind.WindTurbines => WindTurbines(c, kit, parent, l),
                LandmarkKind.CableCar => CableCar(c, kit, parent, l),
                _ => Standing(c, kit, parent, l),
            };
            // Rows and lines of parts stand where their first part does.
            var at = root.Transform.ChildCount > 0 && l.Kind is LandmarkKind.WindTurbines or LandmarkKind.CableCar
                ? root.Transform.Children[0].Position : root.Transform.Position;
            // Only landmarks from the definition are recorded here; the theme's signs and masts
            // leave footprints in the scenery but no entry in this list.
            t.Landmarks.Add(new BuiltLandmark(l.Kind, root, at));
        }
        if (theme == TrackTheme.Downtown) NeonSigns(c, kit, parent);
        if (theme == TrackTheme.Speedway) Floodlights(c, kit, parent);
        // Last on purpose: geometry written to the kit after this call would not reach a mesh.
        kit.Finish(parent);
    }

    /// <summary>Shared meshes of the landmarks: one lit vertex-coloured sheet, one of glowing parts, one of glass.</summary>
    sealed class LandmarkKit
    {
        public LandmarkKit(Context c) { _c = c; }
        readonly Context _c;
        public MeshKit Body { get; } = new();
        public MeshKit Glow { get; } = new();
        public MeshKit Glass { get; } = new();
        public MeshKit Banner { get; } = new();

        public void Finish(SceneObject parent)
        {
            // A kit that received no triangles is skipped, so a track without, say, a footbridge
            // gets no empty banner object.
            var m = _c.Mats;
            if (Body.TriangleCount > 0) AddMesh(parent, "Landmark bodies", Body.ToMesh("Landmark bodies", uv: false), m.VertexColored);
            if (Glow.TriangleCount > 0)
                AddMesh(parent, "Landmark lights", Glow.ToMesh("Landmark lights", uv: false), m.Glow).GetComponent<MeshRenderer>()!.CastShadows = false;
            if (Glass.TriangleCount > 0) AddMesh(parent, "Landmark glass", Glass.ToMesh("Landmark glass", uv: false), m.Glass);
            if (Banner.TriangleCount > 0) AddMesh(parent, "Landmark banners", Banner.ToMesh("Landmark banners"), m.Banners[0]);
        }

        /// <summary>Places every kit in one frame.</summary>
        public void Frame(Matrix4x4 m) { Body.Transform = m; Glow.Transform = m; Glass.Transform = m; Banner.Transform = m; }
    }

    /// <summary>
    /// Where a landmark of a given reach stands: beside the road at its distance, pushed further out until it keeps
    /// clear of every part of the course and of what already stands there; its foot under the ground.
    /// </summary>
    static Vector3 LandmarkSpot(Context c, LandmarkDefinition l, float reach)
    {
        // The landmark's distance counts from the start line, not from the path's own zero.
        var smp = c.Path.At(c.Track.StartDistance + l.Distance);
        var right = Vector3.Normalize(new Vector3(smp.Right.X, 0, smp.Right.Z));
        var p = smp.Position;
        // Tries spots 6 m apart, from the wanted offset to 198 m beyond it. With an offset of 20
        // that is 20, 26, 32 and so on up to 218 m past the road's edge. If none passes the tests,
        // p keeps the last one tried, so the caller gets a position either way.
        for (float offset = l.Offset; offset < l.Offset + 200f; offset += 6f)
        {
            p = smp.Position + right * l.Side * (c.Hw + offset);
            if (c.Clear(p, VergeWidth + reach + 1f) && !Crowded(c.Track, p, reach) && BehindBarrier(c, p)) break;
        }
        // The height is set only once the spot is settled, since the footing depends on the ground
        // under the whole reach.
        p.Y = c.FootingUnder(p, reach);
        return p;
    }

    /// <summary>
    /// True when a barrier stands between a point and the nearest road: on the inside of a tight bend, where the verge
    /// runs on with no barrier, a car that cuts the corner must find nothing solid in its way.
    /// </summary>
    static bool BehindBarrier(Context c, Vector3 p)
    {
        // Projects back onto the path instead of trusting the landmark's own distance: on a
        // winding course the nearest road may be a different stretch, with the point on its other
        // side.
        var (along, lateral, _) = c.Path.Project(p);
        int s = c.Path.IndexAt(along), side = lateral < 0 ? -1 : 1;
        // Nine neighbouring path samples must all have a barrier on that side, so a spot near the
        // end of a barrier run is turned down as well.
        for (int k = -4; k <= 4; k++)
            if (!HasBarrier(c, s + k, side)) return false;
        return true;
    }

    /// <summary>Faces a landmark's local −Z toward the road.</summary>
    static Quaternion TowardRoad(Context c, Vector3 p)
    {
        // Aims at the nearest point of the path, which need not be the distance the landmark was
        // defined at. Facing gets the reverse of that direction because it is local +Z that ends
        // up pointing away from the road.
        var (along, _, _) = c.Path.Project(p);
        var to = c.Path.At(along).Position - p;
        return Facing(-to);
    }

    /// <summary>
    /// Builds a landmark that stands on one foot. Each case draws in local metres, with Y up from
    /// the foot and −Z toward the road, and must set height, which sizes the collider added after
    /// the switch.
    /// </summary>
    static SceneObject Standing(Context c, LandmarkKit kit, SceneObject parent, LandmarkDefinition l)
    {
        // One number drives the spacing, the footing, the collider's width and the scenery
        // footprint, so a wider shape needs a larger reach here.
        float reach = l.Kind == LandmarkKind.TvTower ? 9f : 6f;
        var p = LandmarkSpot(c, l, reach);
        var rot = TowardRoad(c, p);
        var root = new SceneObject(l.Kind.ToString(), parent.Transform);
        root.Transform.SetPositionAndRotation(p, rot);
        // The same position and rotation as the root, so local coordinates mean the same in the
        // shared meshes as under the root.
        kit.Frame(MeshKit.Place(p, rot));
        var b = kit.Body;
        var up = Vector3.UnitY;
        float height;
        switch (l.Kind)
        {
            case LandmarkKind.Lighthouse:
            {
                // Red and white bands tapering up to the gallery, the lantern and its cap; the keeper's cottage beside.
                for (int k = 0; k < 8; k++)
                {
                    // Each band starts at the radius where the one below ends, so the wall tapers
                    // without steps: band 0 goes from 3.2 to 3.06 m, band 7 from 2.22 to 2.08 m at
                    // 24 m up. Only the lowest has an end cap, as the joints are hidden.
                    b.Color = k % 2 == 0 ? Color.FromHex(0xF2F0EA) : Color.FromHex(0xC8261E);
                    b.Cylinder(up * (k * 3f), up * ((k + 1) * 3f), 3.2f - k * 0.14f, 14, 3.2f - (k + 1) * 0.14f, capA: k == 0, capB: false);
                }
                b.Color = Color.FromHex(0x2A2C30);
                b.Cylinder(up * 24f, up * 24.4f, 3.0f, 14);
                // The glowing core is narrower and shorter than the glass (1.2 m against 1.7 m in
                // radius), so it shows through the pane without touching it.
                kit.Glass.Cylinder(up * 24.4f, up * 27.2f, 1.7f, 12);
                kit.Glow.Color = new Color(1f, 0.92f, 0.6f);
                kit.Glow.Cylinder(up * 25.1f, up * 26.5f, 1.2f, 10);
                b.Color = Color.FromHex(0xC8261E);
                b.Cylinder(up * 27.2f, up * 29.6f, 2.0f, 12, 0f);
                b.Color = Color.FromHex(0xF2F0EA);
                b.Box(new Vector3(7.5f, 2f, 0), new Vector3(6f, 4f, 8f));
                b.Color = Color.FromHex(0xA8342A);
                b.Wedge(new Vector3(7.5f, 4.6f, 0), new Vector3(6.4f, 1.2f, 8.4f), 0.1f, 1.2f);
                // AddBox takes a world position, so the cottage's local centre is turned by rot
                // and added to p by hand. Keep the offset and size equal to those of the drawn
                // box.
                AddBox(root, p + Vector3.Transform(new Vector3(7.5f, 2f, 0), rot), rot, new Vector3(6f, 4f, 8f), "Cottage");
                var lamp = new SceneObject("Lighthouse lamp", root.Transform);
                // 25.8 m is the middle of the glowing core, which runs from 25.1 to 26.5 m.
                lamp.Transform.LocalPosition = up * 25.8f;
                height = 29.6f;
                break;
            }
            case LandmarkKind.TvTower:
            {
                b.Color = Color.FromHex(0x8C8C96);
                b.Cylinder(Vector3.Zero, up * 110f, 4.2f, 12, 2.4f);
                // Strips of light up the shaft, so the tower reads against the night.
                kit.Glow.Color = Color.FromHex(0xBFEAFF);
                for (int k = 0; k < 3; k++)
                {
                    // Three strips a third of a turn apart: 0, 120 and 240 degrees.
                    float a = k * MathF.Tau / 3;
                    var at = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
                    kit.Glow.Cylinder(at * 4.25f + up * 2f, at * 2.45f + up * 76f, 0.18f, 4, 0.16f);
                }
                b.Color = Color.FromHex(0x24283A);
                b.Ball(up * 86f, new Vector3(9.5f, 5.5f, 9.5f), 14, 8);
                kit.Glow.Color = Color.FromHex(0x2EE6FF);
                kit.Glow.Cylinder(up * 85.2f, up * 86.6f, 9.7f, 20, capA: false, capB: false);
                kit.Glow.Color = Color.FromHex(0xFF2ED1);
                kit.Glow.Cylinder(up * 78f, up * 78.8f, 5.2f, 16, capA: false, capB: false);
                b.Color = Color.FromHex(0xB8B8C0);
                b.Cylinder(up * 110f, up * 138f, 0.7f, 6, 0.2f);
                kit.Glow.Color = new Color(1f, 0.1f, 0.08f);
                kit.Glow.Ball(up * 138.5f, new Vector3(0.9f), 6, 4);
                kit.Glow.Ball(up * 112f + new Vector3(2.6f, 0, 0), new Vector3(0.6f), 6, 4);
                kit.Glow.Ball(up * 112f - new Vector3(2.6f, 0, 0), new Vector3(0.6f), 6, 4);
                // Stops at the top of the shaft, so the thin mast from 110 to 138 m has no
                // collider.
                height = 110f;
                break;
            }
            case LandmarkKind.WaterTower:
            {
                b.Color = Color.FromHex(0x5A4632);
                for (int sx = -1; sx <= 1; sx += 2)
                    for (int sz = -1; sz <= 1; sz += 2)
                        b.Cylinder(new Vector3(sx * 2.6f, 0, sz * 2.6f), new Vector3(sx * 2f, 12f, sz * 2f), 0.22f, 6);
                for (int k = 0; k < 2; k++)
                {
                    // The braces follow the lean of the legs, which come in from 2.6 to 2 m over
                    // 12 m. At 4 m up a leg is 2.4 m from the middle and at 8 m it is 2.2 m, which
                    // is what 2.4 − k × 0.2 gives.
                    float y = 4f + k * 4f;
                    b.Box(new Vector3(0, y, 2.4f - k * 0.2f), new Vector3(5f, 0.2f, 0.2f));
                    b.Box(new Vector3(0, y, -2.4f + k * 0.2f), new Vector3(5f, 0.2f, 0.2f));
                    b.Box(new Vector3(2.4f - k * 0.2f, y, 0), new Vector3(0.2f, 0.2f, 5f));
                    b.Box(new Vector3(-2.4f + k * 0.2f, y, 0), new Vector3(0.2f, 0.2f, 5f));
                }
                b.Color = Color.FromHex(0x8A6440);
                b.Cylinder(up * 12f, up * 17.5f, 3.6f, 16);
                b.Color = Color.FromHex(0x3E3A36);
                // The hoops are open bands 5 cm wider than the tank, enough to stand proud of its
                // wall.
                for (int k = 0; k < 3; k++) b.Cylinder(up * (12.6f + k * 2f), up * (12.8f + k * 2f), 3.65f, 16, capA: false, capB: false);
                b.Color = Color.FromHex(0x6A3A2A);
                b.Cylinder(up * 17.5f, up * 19.8f, 3.9f, 16, 0f);
                height = 19.8f;
                break;
            }
            case LandmarkKind.ScoreTower:
            {
                b.Color = Color.FromHex(0x3A3C42);
                b.Box(up * 16f, new Vector3(3f, 32f, 3f));
                b.Color = Color.FromHex(0x15161A);
                b.Box(new Vector3(0, 25f, -1.8f), new Vector3(9f, 13f, 0.8f));
                // The standings as rows of lamps facing the front straight.
                kit.Glow.Color = Color.FromHex(0xFFC828);
                // Thirty lamps in six rows, from 30 m down to 20 m. The board's front face is at z
                // = −2.2 and each lamp is 0.1 m deep round −2.25, so its back rests on the board
                // and the rest stands out toward the road.
                for (int row = 0; row < 6; row++)
                    for (int col = 0; col < 5; col++)
                        kit.Glow.Box(new Vector3(-3.2f + col * 1.6f, 30f - row * 2f, -2.25f), new Vector3(1.1f, 1.2f, 0.1f));
                kit.Glow.Color = new Color(1f, 0.15f, 0.1f);
                kit.Glow.Box(new Vector3(0, 32.2f, -2.25f), new Vector3(8.4f, 0.6f, 0.1f));
                height = 32f;
                break;
            }
            case LandmarkKind.Watchtower:
            {
                // An old stone tower on the hill, its top broken into battlements.
                for (int k = 0; k < 6; k++)
                {
                    // Shifts the stone's shade a little from course to course; it depends only on
                    // the course number and the track's salt.
                    float tone = 0.85f + 0.1f * (Noise.Value(k, 3, c.Track.Definition.Salt) - 0.5f);
                    b.Color = new Color(0.56f * tone, 0.54f * tone, 0.5f * tone);
                    b.Cylinder(up * (k * 3f), up * ((k + 1) * 3f), 4.3f - k * 0.08f, 14, 4.3f - (k + 1) * 0.08f, capA: k == 0, capB: k == 5);
                }
                b.Color = new Color(0.5f, 0.48f, 0.44f);
                for (int k = 0; k < 10; k++)
                {
                    // Ten blocks with gaps between them. The wall ends at 18 m with a radius of
                    // 3.82 m, so blocks 2 m high centred at 19 m and 3.8 m out stand right on its
                    // rim.
                    float a = k * MathF.Tau / 10f;
                    var at = new Vector3(MathF.Cos(a) * 3.8f, 19f, MathF.Sin(a) * 3.8f);
                    b.Box(at, new Vector3(1.3f, 2f, 1.3f));
                }
                b.Color = Color.FromHex(0x1A1612);
                b.Box(new Vector3(0, 1.4f, -4.2f), new Vector3(1.4f, 2.8f, 0.3f));
                for (int k = 0; k < 3; k++) b.Box(new Vector3(0, 7f + k * 4f, -4.05f), new Vector3(0.5f, 1.2f, 0.3f));
                height = 20f;
                break;
            }
            case LandmarkKind.Windmill:
            {
                b.Color = Color.FromHex(0xEDE8DC);
                b.Cylinder(Vector3.Zero, up * 13f, 4.2f, 16, 2.9f);
                b.Color = Color.FromHex(0x4A3428);
                b.Cylinder(up * 13f, up * 16.5f, 3.2f, 16, 0.4f);
                b.Color = Color.FromHex(0x2A2420);
                b.Box(new Vector3(0, 1.5f, -4.1f), new Vector3(1.4f, 3f, 0.3f));
                // The sails on their own object, so something can turn them.
                var sails = new SceneObject("Sails", root.Transform);
                // In front of the cap on the road side: the cap is 3.2 m in radius and the frames
                // reach back to z = −3.25, so they can turn without cutting into it.
                sails.Transform.LocalPosition = new Vector3(0, 13.6f, -3.4f);
                // A kit of its own, because these vertices must be local to the sails object for
                // it to rotate them about its Z axis.
                var sm = new MeshKit();
                for (int k = 0; k < 4; k++)
                {
                    // A quarter turn for each sail, plus 0.35 radians (about 20 degrees) so they
                    // rest at a slant and not as an upright cross.
                    var turn = Matrix4x4.CreateRotationZ(k * MathF.PI / 2 + 0.35f);
                    sm.Transform = turn;
                    sm.Color = Color.FromHex(0x5A4030);
                    sm.Box(new Vector3(0, 5.5f, 0), new Vector3(0.35f, 11f, 0.3f));
                    sm.Color = Color.FromHex(0xE6E0D0);
                    sm.Box(new Vector3(0.95f, 6.5f, 0.05f), new Vector3(1.6f, 8f, 0.08f));
                }
                sm.Transform = Matrix4x4.Identity;
                sm.Color = Color.FromHex(0x3A2A20);
                sm.Cylinder(new Vector3(0, 0, 0.6f), new Vector3(0, 0, -0.3f), 0.5f, 8);
                AddMesh(sails, "Sail frames", sm.ToMesh("Sails", uv: false), c.Mats.VertexColored);
                height = 16.5f;
                break;
            }
            default:
                // A kind without a case of its own gets only the collider and the footprint, and
                // draws nothing.
                height = 4f;
                break;
        }
        kit.Frame(Matrix4x4.Identity);
        // A square box narrower than the reach: 4.2 m wide for a reach of 6, and 6.3 m for the
        // television tower's 9.
        AddBox(root, p + up * height / 2, rot, new Vector3(reach * 0.7f, height, reach * 0.7f), l.Kind + " collider");
        c.Track.Scenery.Add(new SceneryFootprint("Building", p, reach));
        return root;
    }

    /// <summary>A footbridge over the road: a tower beyond each barrier and a deck with banners on both faces.</summary>
    static SceneObject Footbridge(Context c, LandmarkKit kit, SceneObject parent, LandmarkDefinition l)
    {
        // Stands exactly at its distance: it uses neither the definition's side nor its offset,
        // and does no search for a clear spot, since it has to span the road.
        var smp = c.Path.At(c.Track.StartDistance + l.Distance);
        var fwd = Vector3.Normalize(new Vector3(smp.Forward.X, 0, smp.Forward.Z));
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, fwd));
        var rot = Facing(fwd);
        // Distance from the road's middle to the middle of each tower. The towers are 3 m wide, so
        // their inner faces are 1.5 m beyond the verge.
        float half = c.Hw + VergeWidth + 3f;
        var root = new SceneObject("Footbridge", parent.Transform);
        var centre = smp.Position;
        // The lower of the two footings, so on sloping ground neither tower ends above the
        // surface; the one on the higher side is simply buried deeper.
        float foot = MathF.Min(c.FootingAt(centre + right * half), c.FootingAt(centre - right * half));
        centre.Y = foot;
        root.Transform.SetPositionAndRotation(centre, rot);
        // Measured from the foot, so the deck's height over the road does not depend on the
        // ground. With the road at 10 m and the foot at 8 m this gives 8.5, which puts the deck at
        // 16.5 m, 6.5 m above the road.
        float deck = smp.Position.Y - foot + 6.5f;
        kit.Frame(MeshKit.Place(centre, rot));
        var b = kit.Body;
        for (int side = -1; side <= 1; side += 2)
        {
            b.Color = Color.FromHex(0x6E7078);
            b.Box(new Vector3(side * half, (deck + 3f) / 2, 0), new Vector3(3f, deck + 3f, 3.4f));
            b.Color = Color.FromHex(0x3A3C42);
            b.Box(new Vector3(side * half, deck + 3.2f, 0), new Vector3(3.4f, 0.4f, 3.8f));
            AddBox(root, centre + right * side * half + Vector3.UnitY * (deck + 3f) / 2, rot, new Vector3(3f, deck + 3f, 3.4f), "Bridge tower");
            c.Track.Scenery.Add(new SceneryFootprint("Building", centre + right * side * half, 2.3f));
        }
        b.Color = Color.FromHex(0x50535A);
        b.Box(new Vector3(0, deck, 0), new Vector3(half * 2, 0.5f, 3f));
        b.Box(new Vector3(0, deck + 2.6f, 0), new Vector3(half * 2, 0.3f, 3f));
        for (float x = -half + 2f; x < half - 1f; x += 2.5f)
            for (int z = -1; z <= 1; z += 2) b.Box(new Vector3(x, deck + 1.3f, z * 1.45f), new Vector3(0.15f, 2.4f, 0.15f));
        // Banner faces along both sides of the deck.
        float bw = half * 2 - 4f;
        for (int z = -1; z <= 1; z += 2)
        {
            // Just outside the deck's edge at 1.5 m and the posts' outer faces at 1.525 m, so the
            // banner hides both.
            float zz = z * 1.56f;
            var a = new Vector3(-bw / 2, deck + 0.3f, zz); var d = new Vector3(bw / 2, deck + 0.3f, zz);
            var up = Vector3.UnitY * 1.3f;
            // The corners run the opposite way round on the two faces so that each banner faces
            // outward. The texture advances one width per 8 m: a 26 m banner spans 3.25 widths.
            if (z < 0) kit.Banner.Quad(a, a + up, d + up, d, Vector2.Zero, new Vector2(bw / 8f, 1f));
            else kit.Banner.Quad(d, d + up, a + up, a, Vector2.Zero, new Vector2(bw / 8f, 1f));
        }
        kit.Frame(Matrix4x4.Identity);
        return root;
    }

    /// <summary>A row of wind turbines standing along the road on the far side of the fields.</summary>
    static SceneObject WindTurbines(Context c, LandmarkKit kit, SceneObject parent, LandmarkDefinition l)
    {
        // The root is given no position of its own, which is why BuildLandmarks reports the first
        // turbine's.
        var root = new SceneObject("WindTurbines", parent.Transform);
        for (int k = 0; k < 5; k++)
        {
            // Five turbines 90 m apart, from 180 m before the defined distance to 180 m after it,
            // with the second and fourth 30 m further out. Each then searches for its own spot, so
            // the row may end up less regular.
            var at = l with { Distance = l.Distance + (k - 2) * 90f, Offset = l.Offset + (k % 2) * 30f };
            var p = LandmarkSpot(c, at, 4f);
            var rot = TowardRoad(c, p);
            var turbine = new SceneObject("Turbine " + k, root.Transform);
            turbine.Transform.SetPositionAndRotation(p, rot);
            kit.Frame(MeshKit.Place(p, rot));
            kit.Body.Color = Color.FromHex(0xE8EAEC);
            kit.Body.Cylinder(Vector3.Zero, Vector3.UnitY * 56f, 1.8f, 10, 1.1f);
            kit.Body.Box(new Vector3(0, 57f, 1f), new Vector3(2.2f, 2.4f, 6.5f));
            kit.Frame(Matrix4x4.Identity);
            var rotor = new SceneObject("Rotor", turbine.Transform);
            // Just ahead of the housing's front face at z = −2.25, so the blades clear it and the
            // tower as they turn.
            rotor.Transform.LocalPosition = new Vector3(0, 57f, -2.5f);
            // A different starting angle for each turbine, so the row does not stand in step.
            rotor.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, k * 0.7f);
            var rm = new MeshKit { Color = Color.FromHex(0xF2F4F6) };
            for (int blade = 0; blade < 3; blade++)
            {
                rm.Transform = Matrix4x4.CreateRotationZ(blade * MathF.Tau / 3);
                rm.Wedge(new Vector3(0, 12f, 0), new Vector3(1.3f, 24f, 0.25f), 24f, 24f, 0.4f);
            }
            rm.Transform = Matrix4x4.Identity;
            rm.Ball(Vector3.Zero, new Vector3(1.3f, 1.3f, 1.6f), 8, 5);
            AddMesh(rotor, "Blades", rm.ToMesh("Turbine blades", uv: false), c.Mats.VertexColored);
            AddBox(turbine, p + Vector3.UnitY * 28f, rot, new Vector3(2.6f, 56f, 2.6f), "Turbine tower");
            c.Track.Scenery.Add(new SceneryFootprint("Building", p, 4f));
        }
        return root;
    }

    /// <summary>A cable car climbing away from the road: a station, four lattice pylons and two gondolas on the line.</summary>
    static SceneObject CableCar(Context c, LandmarkKit kit, SceneObject parent, LandmarkDefinition l)
    {
        var root = new SceneObject("CableCar", parent.Transform);
        var smp = c.Path.At(c.Track.StartDistance + l.Distance);
        var outward = Vector3.Normalize(new Vector3(smp.Right.X, 0, smp.Right.Z)) * l.Side;
        var side = Vector3.Cross(Vector3.UnitY, outward);
        var rot = Facing(outward);
        var tops = new List<Vector3>();
        var b = kit.Body;
        for (int k = 0; k < 5; k++)
        {
            // Five places 75 m apart, straight out from the road. A blocked one is dropped, not
            // moved, and the cable simply spans the gap: without the third place, the second and
            // fourth are joined over 150 m.
            var p = smp.Position + outward * (c.Hw + l.Offset + k * 75f);
            if (!c.Clear(p, VergeWidth + 6f) || Crowded(c.Track, p, 5f)) continue;
            p.Y = c.FootingUnder(p, 4f);
            kit.Frame(MeshKit.Place(p, rot));
            // The first place that proves usable becomes the station, whichever it is; those after
            // it become pylons.
            if (tops.Count == 0)
            {
                // The valley station.
                b.Color = Color.FromHex(0x7A5A3E);
                b.Box(new Vector3(0, 3f, 0), new Vector3(12f, 6f, 9f));
                b.Color = Color.FromHex(0x3A3E46);
                b.Wedge(new Vector3(0, 7f, 0), new Vector3(13f, 2f, 10f), 0.3f, 2f);
                AddBox(root, p + Vector3.UnitY * 3f, rot, new Vector3(12f, 6f, 9f), "Station");
                c.Track.Scenery.Add(new SceneryFootprint("Building", p, 7.5f));
                // tops holds the world points where the line is carried: 8 m above the station's
                // foot, 18 m above a pylon's.
                tops.Add(p + Vector3.UnitY * 8f);
                continue;
            }
            float h = 18f;
            b.Color = Color.FromHex(0x5C6068);
            for (int sx = -1; sx <= 1; sx += 2)
                for (int sz = -1; sz <= 1; sz += 2)
                    b.Cylinder(new Vector3(sx * 1.6f, 0, sz * 1.6f), new Vector3(sx * 0.5f, h, sz * 0.5f), 0.18f, 5);
            for (int k2 = 1; k2 < 5; k2++)
            {
                // The width shrinks with the lean of the legs, which are 3.2 m apart at the foot
                // and 1 m at the top. The lowest brace is 2.78 m wide, the highest 1.52 m.
                float y = k2 * h / 5, w = 3.2f - k2 * 0.42f;
                b.Box(new Vector3(0, y, w / 2), new Vector3(w, 0.14f, 0.14f));
                b.Box(new Vector3(0, y, -w / 2), new Vector3(w, 0.14f, 0.14f));
            }
            b.Box(new Vector3(0, h, 0), new Vector3(8f, 0.5f, 0.6f));
            AddBox(root, p + Vector3.UnitY * h / 2, rot, new Vector3(2.6f, h, 2.6f), "Pylon " + k);
            c.Track.Scenery.Add(new SceneryFootprint("Building", p, 3f));
            tops.Add(p + Vector3.UnitY * h);
        }
        // Needed before the cables, because tops are world points and the last pylon's frame would
        // place them a second time.
        kit.Frame(Matrix4x4.Identity);
        b.Color = Color.FromHex(0x2A2A2E);
        // Joins each support to the next with two cables 3.5 m either side of the middle, inside
        // the ends of the 8 m crossarm. With fewer than two supports nothing is drawn.
        for (int k = 0; k + 1 < tops.Count; k++)
            for (int cable = -1; cable <= 1; cable += 2)
                b.Cylinder(tops[k] + side * cable * 3.5f, tops[k + 1] + side * cable * 3.5f, 0.06f, 4, capA: false, capB: false);
        // Gondolas hang on the line, one going up and one coming down.
        for (int g = 0; g < 2 && tops.Count > 2; g++)
        {
            // One gondola rides the first span and the other the last, on opposite cables. The
            // loop asks for at least three supports so that these are two different spans.
            int span = g == 0 ? 0 : tops.Count - 2;
            var hang = Vector3.Lerp(tops[span], tops[span + 1], g == 0 ? 0.55f : 0.4f) + side * (g == 0 ? 3.5f : -3.5f);
            kit.Frame(MeshKit.Place(hang, rot));
            b.Color = Color.FromHex(0x2A2A2E);
            b.Box(new Vector3(0, -1.2f, 0), new Vector3(0.12f, 2.4f, 0.12f));
            b.Color = g == 0 ? Color.FromHex(0xD02A1E) : Color.FromHex(0xF0B020);
            b.Box(new Vector3(0, -3.6f, 0), new Vector3(2.4f, 2.4f, 2.2f));
            // Slightly wider than the cabin, so the window band lies outside its walls and does
            // not share their surface.
            kit.Glass.Box(new Vector3(0, -3.3f, 0), new Vector3(2.45f, 1.0f, 2.25f));
        }
        kit.Frame(Matrix4x4.Identity);
        return root;
    }

    /// <summary>Downtown: glowing signs on frames beside the road, in the city's neon colours.</summary>
    static void NeonSigns(Context c, LandmarkKit kit, SceneObject parent)
    {
        var colours = new[] { Color.FromHex(0xFF2ED1), Color.FromHex(0x2EE6FF), Color.FromHex(0xFFD028), Color.FromHex(0x7CFF4A) };
        // Counts places, not signs: it goes up for skipped ones too, so side and colour depend
        // only on the distance. The place at 95 m is number 1, on side −1, whether or not the one
        // at 30 m was built.
        int k = 0;
        for (float d = 30f; d < c.Path.Length; d += 65f)
        {
            int side = k % 2 == 0 ? 1 : -1;
            int s = c.Path.IndexAt(c.Track.StartDistance + d);
            if (!HasBarrier(c, s, side)) { k++; continue; }
            var frame = Beside(c, c.Track.StartDistance + d, side, 2.5f, out var origin, out _);
            if (!c.Clear(origin, VergeWidth + 1.5f) || Crowded(c.Track, origin, 4f)) { k++; continue; }
            kit.Frame(frame);
            kit.Body.Color = Color.FromHex(0x1C1C22);
            for (int z = -1; z <= 1; z += 2) kit.Body.Box(new Vector3(0.3f, 3.5f, z * 3.8f), new Vector3(0.3f, 7f, 0.3f));
            kit.Body.Box(new Vector3(0.3f, 6f, 0), new Vector3(0.35f, 3f, 8f));
            // The panel and the bar below take colours two apart in the list. As the sides
            // alternate too, even places use only the first and third colours and odd ones the
            // second and fourth.
            kit.Glow.Color = colours[k % colours.Length];
            // Local −X points to the road, so the panel, from x = 0 to 0.1, stands in front of the
            // backing board, which starts at 0.125.
            kit.Glow.Box(new Vector3(0.05f, 6f, 0), new Vector3(0.1f, 2.4f, 7.4f));
            kit.Glow.Color = colours[(k + 2) % colours.Length];
            kit.Glow.Box(new Vector3(0.04f, 4.6f, 0), new Vector3(0.1f, 0.25f, 7.6f));
            c.Track.Scenery.Add(new SceneryFootprint("Sign", origin, 1.5f));
            k++;
        }
        kit.Frame(Matrix4x4.Identity);
    }

    /// <summary>The speed bowl's floodlight masts round the outside, their lamp banks lit in the dusk.</summary>
    static void Floodlights(Context c, LandmarkKit kit, SceneObject parent)
    {
        int outside = OutsideSide(c.Path);
        // One place every 330 m, on the outer side only; a place that fails a test is left empty.
        // A lap of 1,200 m offers four: 120, 450, 780 and 1,110 m.
        for (float d = 120f; d < c.Path.Length; d += 330f)
        {
            int s = c.Path.IndexAt(c.Track.StartDistance + d);
            if (!HasBarrier(c, s, outside)) continue;
            var frame = Beside(c, c.Track.StartDistance + d, outside, 6f, out var origin, out var rot);
            if (!c.Clear(origin, VergeWidth + 3f) || Crowded(c.Track, origin, 3f)) continue;
            kit.Frame(frame);
            kit.Body.Color = Color.FromHex(0x8A8C90);
            kit.Body.Cylinder(Vector3.Zero, Vector3.UnitY * 34f, 0.7f, 8, 0.4f);
            kit.Body.Box(new Vector3(-0.6f, 34.5f, 0), new Vector3(1.2f, 3f, 6f));
            kit.Glow.Color = new Color(1f, 0.96f, 0.85f);
            for (int row = 0; row < 2; row++)
                for (int col = 0; col < 4; col++)
                    kit.Glow.Box(new Vector3(-1.25f, 33.6f + row * 1.4f, -2.1f + col * 1.4f), new Vector3(0.1f, 1.1f, 1.1f));
            // Hung on the shared parent, since masts have no root object of their own. The centre
            // is half of the 34 m height, so the box covers the mast but not the lamp bank above
            // it.
            AddBox(parent, origin + Vector3.UnitY * 17f, rot, new Vector3(1.4f, 34f, 1.4f), "Floodlight mast");
            c.Track.Scenery.Add(new SceneryFootprint("Lamp", origin, 1.5f));
        }
        kit.Frame(Matrix4x4.Identity);
    }
}
