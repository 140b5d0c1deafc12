/*
 * Checks the layout of every built track against its own centre line. Positions are projected onto
 * the path, which gives a distance along the lap and a sideways offset, and nearly all the rules
 * here are limits on those two numbers. AssertOrderedLoop serves both checkpoints and waypoints,
 * while the other tests cover the racing line, the road mesh, the grid and the scenery. The last
 * test joins the parts by driving from the grid through the waypoints and noting the checkpoints
 * passed.
 */
using System.Numerics;
using Korvane.Content.Tracks;
using Korvane.Engine;
using Korvane.Engine.Physics;
using Korvane.Engine.Rendering;

namespace Korvane.Content.Tests.Tracks;

public sealed class TrackGeometryTests(TrackFixture fixture) : IClassFixture<TrackFixture>
{
    /// <summary>How far along the loop from a to b, driving forward, m.</summary>
    static float Ahead(TrackPath path, float a, float b) => path.Wrap(b - a);

    /// <summary>
    /// Measures the forward distance from each point to the next, with the last leading back to the
    /// first. A point out of order shows up as a huge step: on a 1000 m lap, going from 40 back to
    /// 30 wraps to 990 m and exceeds maxGap.
    /// </summary>
    static void AssertOrderedLoop(BuiltTrack t, IReadOnlyList<SceneObject> points, float maxGap, string what)
    {
        var path = t.Path;
        float total = 0;
        for (int i = 0; i < points.Count; i++)
        {
            var a = path.Project(points[i].Transform.Position);
            var b = path.Project(points[(i + 1) % points.Count].Transform.Position);
            float step = Ahead(path, a.Along, b.Along);
            Assert.True(step > 1f && step < maxGap, $"{what} {i} to {(i + 1) % points.Count}: {step:0.0} m ahead");
            total += step;
        }
        // Going round once, and only once, brings the last back to the first.
        Assert.InRange(total, path.Length - 1f, path.Length + 1f);
    }

    [Theory]
    [MemberData(nameof(TrackFixture.Names), MemberType = typeof(TrackFixture))]
    public void Checkpoints_form_a_closed_ring_in_driving_order_starting_at_the_line(string name)
    {
        var t = fixture.Tracks[name];
        Assert.True(t.Checkpoints.Count >= 8);
        for (int i = 0; i < t.Checkpoints.Count; i++)
        {
            Assert.Equal("Checkpoint " + i, t.Checkpoints[i].Name);
            Assert.Same(t.CheckpointRoot.Transform, t.Checkpoints[i].Transform.Parent);
            var box = t.Checkpoints[i].GetComponent<BoxCollider>()!;
            Assert.True(box.IsTrigger);
            // X is the box's width across the road. A narrower box could be driven around and the
            // checkpoint missed.
            Assert.True(box.Size.X > t.Definition.RoadWidth, "a checkpoint spans the road");
        }
        AssertOrderedLoop(t, t.Checkpoints, 2.5f * TrackBuilder.CheckpointSpacing, "checkpoint");
        var first = t.Path.Project(t.Checkpoints[0].Transform.Position);
        // A point just behind the line would wrap to almost a full lap. Adding 1 before wrapping
        // and taking it off afterwards keeps small errors small: 0.3 m behind becomes 0.7, then
        // -0.3.
        Assert.True(MathF.Abs(t.Path.Wrap(first.Along - t.StartDistance + 1) - 1) < 1f, "checkpoint 0 is on the start line");
    }

    [Theory]
    [MemberData(nameof(TrackFixture.Names), MemberType = typeof(TrackFixture))]
    public void Waypoints_form_a_closed_path_on_the_road(string name)
    {
        var t = fixture.Tracks[name];
        Assert.Equal("Path_1", t.PathRoot.Name);
        Assert.Equal(t.Waypoints.Count, t.PathRoot.Transform.ChildCount);
        for (int i = 0; i < t.Waypoints.Count; i++)
        {
            Assert.Equal("Way " + i, t.Waypoints[i].Name);
            var p = t.Path.Project(t.Waypoints[i].Transform.Position);
            // Waypoints may leave the centre line to cut bends but must keep the line margin from
            // the road's edge, with 0.3 m allowed for projection.
            Assert.True(MathF.Abs(p.Lateral) <= t.HalfWidth - TrackBuilder.LineMargin + 0.3f, $"way {i} is {p.Lateral:0.0} m off centre");
        }
        AssertOrderedLoop(t, t.Waypoints, 2f * TrackBuilder.WaypointSpacing, "waypoint");
    }

    [Theory]
    [MemberData(nameof(TrackFixture.Names), MemberType = typeof(TrackFixture))]
    public void Racing_line_cuts_toward_the_inside_of_the_tightest_bend(string name)
    {
        var t = fixture.Tracks[name];
        int tight = 0;
        // Finds the sample with the largest curvature of either sign, so left and right bends are
        // treated alike.
        for (int s = 0; s < t.Path.Count; s++)
            if (MathF.Abs(t.Path[s].Curvature) > MathF.Abs(t.Path[tight].Curvature)) tight = s;
        var apex = t.Path[tight];
        // No waypoint need lie exactly on the apex, so the closest one in a straight line stands
        // for it.
        var nearest = t.Waypoints.OrderBy(w => Vector3.Distance(w.Transform.Position, apex.Position)).First();
        float lateral = t.Path.Project(nearest.Transform.Position).Lateral;
        // A right-hander (positive curvature) has its apex on the right.
        Assert.True(lateral * MathF.Sign(apex.Curvature) > 1f, $"apex waypoint lateral {lateral:0.0} m");
    }

    [Theory]
    [MemberData(nameof(TrackFixture.Names), MemberType = typeof(TrackFixture))]
    public void Waypoints_crowd_into_the_tightest_bend_and_spread_out_on_the_straights(string name)
    {
        var t = fixture.Tracks[name];
        // The tightest bend as the layout sees it (curvature smoothed over a few samples).
        int tight = 0;
        // Uses the builder's own smoothing, so the bend picked here is the one that drives the
        // spacing. A single sharp sample could otherwise point to a different place.
        float Bend(int s) => MathF.Abs(TrackBuilder.SmoothedCurvature(t.Path, s, 4));
        for (int s = 0; s < t.Path.Count; s++)
            if (Bend(s) > Bend(tight)) tight = s;
        var w = t.Waypoints.Select(o => o.Transform.Position).ToArray();
        // Pairs each waypoint with the straight distance to the next one, and the last with the
        // first.
        var gaps = w.Select((p, i) => (At: p, Gap: Vector3.Distance(p, w[(i + 1) % w.Length]))).ToArray();
        var apex = gaps.OrderBy(g => Vector3.Distance(g.At, t.Path[tight].Position)).First();
        // A bend whose radius is more than four full steps needs no crowding; every tighter one must have it.
        if (1f / Bend(tight) < 4f * (TrackBuilder.WaypointSpacing - 1f))
            Assert.True(apex.Gap < TrackBuilder.WaypointSpacing - 0.5f, $"{apex.Gap:0.0} m between waypoints at the apex");
        Assert.All(gaps, g => Assert.InRange(g.Gap, TrackBuilder.MinWaypointSpacing * 0.9f, TrackBuilder.WaypointSpacing + 0.5f));
        // At least one gap must come close to full spacing, or a path crowded all the way round
        // would pass.
        Assert.True(gaps.Max(g => g.Gap) > TrackBuilder.WaypointSpacing - 1f);
    }

    [Theory]
    [MemberData(nameof(TrackFixture.Names), MemberType = typeof(TrackFixture))]
    public void Road_mesh_is_well_formed_facing_up_with_near_square_triangles(string name)
    {
        var t = fixture.Tracks[name];
        var road = t.RoadSurfaces.Single(o => o.Name == "Road");
        Assert.Equal("Road", road.Tag);
        var mesh = road.GetComponent<MeshFilter>()!.Mesh!;
        // The car must drive on the surface that is seen, so the collider uses the very same mesh.
        Assert.Same(mesh, road.GetComponent<MeshCollider>()!.Mesh);
        var v = mesh.Vertices;
        var tris = mesh.Triangles;
        Assert.True(tris.Length / 3 < 12000, $"{tris.Length / 3} triangles");
        for (int i = 0; i < tris.Length; i += 3)
        {
            Vector3 a = v[tris[i]], b = v[tris[i + 1]], c = v[tris[i + 2]];
            var n = Vector3.Cross(b - a, c - a);
            float area = n.Length() / 2;
            // Half the length of the cross product is the area, so this limit rejects thin and
            // collapsed triangles.
            Assert.True(area > 0.5f, $"triangle {i / 3} is degenerate ({area} m²)");
            Assert.True(Vector3.Normalize(n).Y > 0.95f, $"triangle {i / 3} faces {Vector3.Normalize(n)}");
            float longest = MathF.Max(Vector3.Distance(a, b), MathF.Max(Vector3.Distance(b, c), Vector3.Distance(c, a)));
            float shortest = MathF.Min(Vector3.Distance(a, b), MathF.Min(Vector3.Distance(b, c), Vector3.Distance(c, a)));
            // Limits both size and stretch. Half of a 4 m square has edges of 4, 4 and 5.66 m, a
            // ratio of 1.41, and passes; a strip 1 m wide and 4 m long has a ratio above 4 and
            // fails.
            Assert.True(longest < 6f && longest / shortest < 3f, $"triangle {i / 3} edges {shortest:0.00} to {longest:0.00} m");
        }
        Assert.All(mesh.Normals, nrm => Assert.True(nrm.Y > 0.95f));
    }

    [Theory]
    [MemberData(nameof(TrackFixture.Names), MemberType = typeof(TrackFixture))]
    public void Grid_slots_lie_on_the_road_behind_the_line_facing_along_the_track(string name)
    {
        var t = fixture.Tracks[name];
        Assert.True(t.GridSlots.Count >= 8);
        var cp0 = t.Path.Project(t.Checkpoints[0].Transform.Position).Along;
        var seen = new List<Vector3>();
        foreach (var slot in t.GridSlots)
        {
            var pos = slot.Transform.Position;
            var p = t.Path.Project(pos);
            Assert.True(MathF.Abs(p.Lateral) < t.HalfWidth - 1.5f, $"{slot.Name} is {p.Lateral:0.0} m off centre");
            // Distance back from the line to the slot. With the line at 5 m on a 1000 m lap, a
            // slot at 985 m is 20 m behind. A slot ahead of the line wraps to nearly a whole lap
            // and breaks the 100 m limit.
            float behind = t.Path.Wrap(cp0 - p.Along);
            Assert.InRange(behind, TrackBuilder.PoleGap - 1f, 100f);
            var smp = t.Path.At(p.Along);
            Assert.True(Vector3.Dot(slot.Transform.Forward, smp.Forward) > 0.98f, $"{slot.Name} faces {slot.Transform.Forward}");
            // Compares the slot with the road surface beneath it, not with the centre line. On a
            // banked road Right.Y is not zero: at -0.05 and 3 m to the right, the surface is 0.15
            // m lower than the centre.
            Assert.InRange(pos.Y - (smp.Position.Y + p.Lateral * smp.Right.Y), -0.05f, 0.3f);
            // Compares only with the slots already seen, which is enough to cover each pair once.
            Assert.All(seen, other => Assert.True(Vector3.Distance(other, pos) > 4f, $"{slot.Name} overlaps another slot"));
            seen.Add(pos);
        }
    }

    [Theory]
    [MemberData(nameof(TrackFixture.Names), MemberType = typeof(TrackFixture))]
    public void Scenery_keeps_off_the_road(string name)
    {
        var t = fixture.Tracks[name];
        Assert.Contains(t.Scenery, f => f.Kind is "Tree" or "Rock" or "Building");
        Assert.Contains(t.Scenery, f => f.Kind == "Hill");
        foreach (var f in t.Scenery)
        {
            // Gantry legs have to stand near the road they span, so they get a fixed 2 m.
            // Everything else stays beyond the verge, less half a metre.
            float margin = f.Kind == "Gantry leg" ? 2f : TrackBuilder.VergeWidth - 0.5f;
            // Scenery is treated as a circle, so its radius is taken off to get the distance of
            // its nearest side.
            float d = t.Path.DistanceTo(f.Centre) - f.Radius;
            Assert.True(d > t.HalfWidth + margin, $"{f.Kind} at {f.Centre} is {d - t.HalfWidth:0.0} m from the road edge");
        }
        // Every solid box beside the track (trunks, stands, tyre stacks) stays clear of the road too;
        // breakable pieces are there to be hit.
        var breakables = t.Root.Transform.Find("Breakables");
        foreach (var box in t.Root.GetComponentsInChildren<BoxCollider>(includeInactive: true))
        {
            // Triggers such as the checkpoints span the road on purpose. A track may have no
            // breakables, in which case the root is null and only triggers are skipped.
            if (box.IsTrigger || (breakables != null && box.Owner.Transform.IsChildOf(breakables))) continue;
            for (int i = 0; i <= 4; i++)
                for (int k = 0; k <= 4; k++)
                {
                    // Samples a 5 by 5 grid over the box's footprint, edges included, as i / 4 -
                    // 0.5 runs from -0.5 to 0.5. Corners alone would miss a long box whose middle
                    // crosses the road.
                    var local = box.Center + new Vector3(box.Size.X * (i / 4f - 0.5f), 0, box.Size.Z * (k / 4f - 0.5f));
                    var p = box.Owner.Transform.TransformPoint(local);
                    Assert.True(t.Path.DistanceTo(p) > t.HalfWidth + 0.5f, $"{box.Owner.Name} reaches the road at {p}");
                }
        }
    }

    [Theory]
    [MemberData(nameof(TrackFixture.Names), MemberType = typeof(TrackFixture))]
    public void A_driver_following_the_waypoints_passes_every_checkpoint_in_order(string name)
    {
        var t = fixture.Tracks[name];
        var boxes = t.Checkpoints.Select(c => (c.Transform, c.GetComponent<BoxCollider>()!)).ToArray();
        // Start on pole and drive a polyline through the waypoints, 0.5 m a step, for one lap and a bit.
        var pos = t.GridSlots[0].Transform.Position + Vector3.UnitY * 0.5f;
        var passed = new List<int>();
        // The checkpoint the driver was in at the last step, or -1 for none.
        int inside = -1;
        int target = 0;
        // Despite its name, lap counts waypoints. Two more than the full number take the driver
        // past the line a second time.
        for (int lap = 0; lap < t.Waypoints.Count + 2; lap++)
        {
            var goal = t.Waypoints[target % t.Waypoints.Count].Transform.Position;
            while (Vector3.Distance(pos, goal) > 0.5f)
            {
                // Steps of 0.5 m are short enough not to jump over a checkpoint box. The loop ends
                // within that distance of the goal, and the next leg starts from there.
                pos = Vectors.MoveTowards(pos, goal, 0.5f);
                int now = -1;
                for (int k = 0; k < boxes.Length; k++)
                {
                    // Works in the box's own space, so the plain comparison with its half size
                    // holds however the checkpoint is turned.
                    var local = boxes[k].Transform.InverseTransformPoint(pos) - boxes[k].Item2.Center;
                    var h = boxes[k].Item2.Size / 2;
                    if (MathF.Abs(local.X) <= h.X && MathF.Abs(local.Y) <= h.Y && MathF.Abs(local.Z) <= h.Z) now = k;
                }
                // Notes a checkpoint only on entry. The driver spends several steps inside each
                // box, and without this every step would be listed.
                if (now >= 0 && now != inside) passed.Add(now);
                inside = now;
            }
            target++;
        }
        // The grid lies behind the line, so checkpoint 0 comes first, then the rest in order, then
        // 0 again to close the lap. Anything passed after that is cut off by Take.
        var expected = Enumerable.Range(0, boxes.Length).Append(0).ToList();
        Assert.Equal(expected, passed.Take(expected.Count).ToList());
    }
}
