/*
 * Covers skidmarks from two sides: the ring of sections with the mesh built from it, and the
 * wheels that feed that ring. The ring tests talk to a bare manager: each AddSkidMark call takes
 * the id the previous one returned, and a frame must pass before the mesh shows the result. The
 * wheel tests go through SkidmarkRig, handing single wheels made-up contacts and reading the
 * outcome from the manager, the car's audio component and its smoke. Each test builds its own host
 * and disposes it, so no state carries over between tests.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Rendering;

namespace Korvane.Game.Tests.Effects;

/// <summary>
/// Ids go on counting up while storage does not: a section lives in slot id % maxMarks, and a later
/// id overwrites it there. A quad joins a section to its predecessor, so it needs both of them
/// still in the ring.
/// </summary>
public class SkidmarkRingTests
{
    /// <summary>A bare manager in a scene of its own (ring of <paramref name="maxMarks"/>).</summary>
    static (HeadlessHost Host, Skidmarks_Manager Manager) Manager(int maxMarks = 1024, Vector3 at = default, int fade = 0)
    {
        var host = new HeadlessHost();
        Skidmarks_Manager? manager = null;
        host.Load("Marks", scene =>
        {
            var o = new SceneObject("Skidmarks");
            o.Transform.Position = at;
            o.AddComponent<MeshFilter>();
            o.AddComponent<MeshRenderer>();
            manager = o.AddComponent<Skidmarks_Manager>();
            // Ring size and fade are set before the object joins the scene, so the manager starts
            // with them.
            manager.maxMarks = maxMarks;
            manager.fadeSections = fade;
            scene.Add(o);
        });
        // The manager gets one frame to start before marks are added. The caller owns the returned
        // host and has to dispose it.
        host.Frames(1);
        return (host, manager!);
    }

    /// <summary>Adds one strip along +X, a metre a section, from <paramref name="x0"/>; returns the last id.</summary>
    static int Strip(Skidmarks_Manager m, int sections, float x0 = 0f, float intensity = 0.5f)
    {
        // A predecessor of -1 opens a strip; after that each returned id is passed on as the next
        // section's predecessor. With zero sections the result stays -1.
        int last = -1;
        for (int i = 0; i < sections; i++) last = m.AddSkidMark(new Vector3(x0 + i, 0f, 0f), Vector3.UnitY, intensity, last);
        return last;
    }

    /// <summary>
    /// A quad has four consecutive vertices, two at its near end and two at its far end. Measuring
    /// between the midpoints of the ends leaves the mark's width out of the length.
    /// </summary>
    static float QuadLength(Mesh mesh, int quad)
    {
        var v = mesh.Vertices;
        return Vector3.Distance((v[4 * quad] + v[4 * quad + 1]) / 2f, (v[4 * quad + 2] + v[4 * quad + 3]) / 2f);
    }

    [Fact]
    public void Three_steps_of_one_strip_give_two_quads_the_first_of_zero_length_facing_up()
    {
        var (host, m) = Manager();
        using var _ = host;
        int a = m.AddSkidMark(new Vector3(0f, 0f, 0f), Vector3.UnitY, 0.5f, -1);
        int b = m.AddSkidMark(new Vector3(0f, 0f, 1f), Vector3.UnitY, 0.5f, a);
        int c = m.AddSkidMark(new Vector3(0f, 0f, 2f), Vector3.UnitY, 0.5f, b);
        Assert.Equal((0, 1, 2), (a, b, c));
        host.Frames(1);

        var mesh = m.MarkMesh!;
        // Section 0 has no predecessor and so no quad, which leaves two quads for three sections.
        // The first has no length although a and b lie a metre apart; only the second covers its
        // full metre.
        Assert.Equal(2, m.QuadCount);
        Assert.Equal(0f, QuadLength(mesh, 0), 5);
        Assert.Equal(1f, QuadLength(mesh, 1), 4);
        // The width is the mark's, across the strip, lifted off the ground by the offset.
        var v = mesh.Vertices;
        // Vertices 6 and 7 are the far edge of quad 1, so their distance is the width of the mark.
        Assert.Equal(m.markWidth, Vector3.Distance(v[6], v[7]), 4);
        Assert.Equal(m.groundOffset, v[6].Y, 5);
        // Wound so the triangles face along the ground's normal (up).
        var t = mesh.Triangles;
        // Indices 6 to 11 are the two triangles of quad 1. Quad 0 cannot be used here: it has no
        // area, so its cross products would be zero and show no direction.
        for (int i = 6; i < 12; i += 3)
            Assert.True(Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]).Y > 0f, $"triangle {i / 3} faces down");
        // Eight colours cover the four corners of both quads: black, with the intensity as alpha.
        Assert.All(mesh.Colors.Take(8), col => Assert.Equal((0f, 0f, 0f, 0.5f), (col.R, col.G, col.B, col.A)));
    }

    [Theory]
    [InlineData(1.7f, 1f)]
    [InlineData(0.4f, 0.4f)]
    [InlineData(0f, 0f)]
    [InlineData(-0.1f, -1f)]                 // refused
    [InlineData(float.NaN, -1f)]
    [InlineData(float.PositiveInfinity, -1f)]
    public void Intensity_is_capped_at_one_and_negative_or_non_finite_values_add_nothing(float intensity, float stored)
    {
        var (host, m) = Manager();
        using var _ = host;
        int id = m.AddSkidMark(Vector3.Zero, Vector3.UnitY, intensity, -1);
        // An expected value of -1 means the section is refused: the call returns -1 and no slot is
        // used. Zero is a valid intensity and is stored, so the check is for less than zero.
        if (stored < 0f)
        {
            Assert.Equal(-1, id);
            Assert.Equal(0, m.MarkCount);
        }
        else Assert.Equal(stored, m.Section(id).intensity);
    }

    [Fact]
    public void A_position_or_normal_that_is_not_a_number_adds_nothing()
    {
        var (host, m) = Manager();
        using var _ = host;
        // One bad component is enough to refuse the section, in the position as well as in the
        // normal.
        Assert.Equal(-1, m.AddSkidMark(new Vector3(float.NaN, 0f, 0f), Vector3.UnitY, 0.5f, -1));
        Assert.Equal(-1, m.AddSkidMark(Vector3.Zero, new Vector3(0f, float.PositiveInfinity, 0f), 0.5f, -1));
        Assert.Equal(0, m.MarkCount);
    }

    [Fact]
    public void The_1025th_section_reuses_slot_zero_and_no_quad_spans_the_gap()
    {
        var (host, m) = Manager();
        using var _ = host;
        // Ids 0 to 1023 fill the ring exactly. Of the 1023 sections with a predecessor, id 1 gets
        // no quad because its predecessor is the oldest, which leaves 1022.
        int last = Strip(m, 1024);
        host.Frames(1);
        // The oldest section still in the ring (id 0) does not count as a predecessor.
        Assert.Equal(1022, m.QuadCount);

        // The strip goes on into slot 0, over its own first section.
        int id = m.AddSkidMark(new Vector3(1024f, 0f, 0f), Vector3.UnitY, 0.5f, last);
        // The id does not wrap with the ring: 1024 % 1024 gives slot 0, while the caller still
        // gets 1024 to pass on. The stored position is the given one raised by the ground offset.
        Assert.Equal(1024, id);
        Assert.Equal(new Vector3(1024f, m.groundOffset, 0f), m.Section(0).pos);
        host.Frames(1);

        // Slot 1's predecessor (id 0) is gone and id 1 is now the oldest: slot 0's new quad joins on at the far end.
        Assert.Equal(1022, m.QuadCount);
        // A length of one metre shows that slot 0 is joined to id 1023 at x = 1023, not to a
        // neighbour near the start of the strip.
        Assert.Equal(1f, QuadLength(m.MarkMesh!, 0), 4);
        var mesh = m.MarkMesh!;
        // A quad across the gap would be about a kilometre long. The small allowance is for float
        // rounding at coordinates around 1000.
        for (int q = 0; q < m.QuadCount; q++) Assert.True(QuadLength(mesh, q) <= 1.0001f, $"quad {q} spans {QuadLength(mesh, q)} m");
    }

    [Fact]
    public void A_strip_whose_predecessor_was_overwritten_starts_afresh()
    {
        var (host, m) = Manager(maxMarks: 4);
        using var _ = host;
        int first = m.AddSkidMark(Vector3.Zero, Vector3.UnitY, 0.5f, -1);
        // Id 0 is already in, so these three take ids 1 to 3 and fill the four slots.
        Strip(m, 3, x0: 10f);
        // Id 4 takes slot 0, where its would-be predecessor lived: there is nothing left to join.
        int id = m.AddSkidMark(new Vector3(0f, 0f, 1f), Vector3.UnitY, 0.5f, first);
        Assert.Equal(-1, m.Section(id % 4).lastIndex);
    }

    [Fact]
    public void A_wheel_that_jumps_far_in_one_step_starts_a_new_strip()
    {
        var (host, m) = Manager();
        using var _ = host;
        int a = m.AddSkidMark(Vector3.Zero, Vector3.UnitY, 0.5f, -1);
        int b = m.AddSkidMark(new Vector3(0f, 0f, 1.5f), Vector3.UnitY, 0.5f, a);
        // Put back on the track 40 m on, still sliding.
        int c = m.AddSkidMark(new Vector3(0f, 0f, 41.5f), Vector3.UnitY, 0.5f, b);
        // A step of 1.5 m still joins on, while one of 40 m does not, even though a valid
        // predecessor was passed in. Only the quad from a to b is left.
        Assert.Equal(a, m.Section(b).lastIndex);
        Assert.Equal(-1, m.Section(c).lastIndex);
        host.Frames(1);
        Assert.Equal(1, m.QuadCount);
    }

    [Fact]
    public void The_oldest_sections_fade_out_before_they_are_overwritten()
    {
        var (host, m) = Manager(maxMarks: 64, fade: 16);
        using var _ = host;
        Strip(m, 64);
        host.Frames(1);
        var colors = m.MarkMesh!.Colors;
        // Quad 0 runs from the oldest section; the last quad ends at the newest.
        int lastQuad = m.QuadCount - 1;
        // Offset 2 is a corner at the far end of the last quad, where the newest section keeps its
        // full 0.5.
        Assert.Equal(0.5f, colors[4 * lastQuad + 2].A, 4);
        Assert.True(colors[0].A < 0.05f, $"oldest corner alpha {colors[0].A}");
        // These are the near corners of quads 0, 8 and 20. The first two lie within the 16 fading
        // sections and the third beyond them, so alpha has to rise along the strip.
        Assert.True(colors[0].A < colors[4 * 8].A && colors[4 * 8].A < colors[4 * 20].A);
    }

    [Fact]
    public void The_mesh_is_rebuilt_only_in_frames_that_added_a_section()
    {
        var (host, m) = Manager();
        using var _ = host;
        var mesh = m.MarkMesh!;
        // The version is compared rather than the contents, because a needless rebuild would give
        // the same vertices. Two sections added in one frame must raise it by one, not two.
        int version = mesh.Version;
        host.Frames(3);
        Assert.Equal(version, mesh.Version);
        Strip(m, 2);
        host.Frames(1);
        Assert.Equal(version + 1, mesh.Version);
        host.Frames(2);
        Assert.Equal(version + 1, mesh.Version);
        // Bounds hug the marks, not the origin the unused corners would otherwise sit at.
        Strip(m, 2, x0: 100f);
        host.Frames(1);
        // The first strip has sections at x = 0 and x = 1, but its only quad has no length and
        // sits at x = 1. A minimum below 0.5 would therefore come from corners that belong to no
        // mark.
        Assert.True(mesh.Bounds.Min.X > 0.5f, $"bounds start at {mesh.Bounds.Min.X}");
    }

    [Fact]
    public void A_manager_placed_away_from_the_origin_moves_there()
    {
        var (host, m) = Manager(at: new Vector3(3f, 1f, -2f));
        using var _ = host;
        // Section positions are kept in the coordinates the caller gave, so an object standing
        // elsewhere would shift the drawn marks by its own position.
        Assert.Equal(Vector3.Zero, m.Transform.Position);
    }
}

public class WheelSkidmarkTests
{
    [Theory]
    // slip, on the road, section added, intensity
    [InlineData(0.41f, true, true, 0.205f)]
    [InlineData(0.4f, true, false, 0f)]      // exactly at the threshold: not sliding
    [InlineData(-0.8f, true, true, 0.4f)]    // either way across the wheel
    [InlineData(3f, true, true, 1f)]
    [InlineData(1f, false, false, 0f)]       // sliding on the grass
    [InlineData(float.NaN, true, false, 0f)]
    [InlineData(float.PositiveInfinity, true, false, 0f)]
    public void A_wheel_marks_only_while_it_slides_past_the_threshold_on_the_road(float slip, bool road, bool adds, float intensity)
    {
        using var rig = new SkidmarkRig();
        // This step lays section 0, so that a section added by the next step has a predecessor to
        // join. The intensity is half the slip's size, as 0.41 gives 0.205, and is capped at 1.
        rig.Step(3, SkidmarkRig.Hit(rig.Road, 1f));
        rig.Step(3, SkidmarkRig.Hit(road ? rig.Road : rig.Grass, slip, new Vector3(0f, 0f, 1f)));

        Assert.Equal(adds ? 2 : 1, rig.Manager.MarkCount);
        Assert.Equal(adds, rig.Wheels[3].Marking);
        Assert.Equal(adds, rig.Audio.checkWheel[3]);
        if (adds)
        {
            Assert.Equal(intensity, rig.Manager.Section(1).intensity, 4);
            Assert.Equal(0, rig.Manager.Section(1).lastIndex);
        }
    }

    [Fact]
    public void A_slip_at_the_threshold_closes_the_strip_and_the_next_slide_starts_a_new_one()
    {
        using var rig = new SkidmarkRig();
        rig.Step(2, SkidmarkRig.Hit(rig.Road, 1f));
        rig.Step(2, SkidmarkRig.Hit(rig.Road, 1f, new Vector3(0f, 0f, 1f)));
        // The threshold is read from the wheel, so the test still hits it exactly if the default
        // changes. This step adds no section but ends the strip, so the next slide becomes section
        // 2 without a predecessor.
        rig.Step(2, SkidmarkRig.Hit(rig.Road, rig.Wheels[2].startSlipValue));
        rig.Step(2, SkidmarkRig.Hit(rig.Road, 1f, new Vector3(0f, 0f, 5f)));

        Assert.Equal(3, rig.Manager.MarkCount);
        Assert.Equal(-1, rig.Manager.Section(2).lastIndex);
        rig.EndFrame();
        Assert.Equal(1, rig.Manager.QuadCount);
    }

    [Fact]
    public void Three_steps_of_sliding_lay_two_quads_two_steps_ahead_of_the_contact()
    {
        using var rig = new SkidmarkRig();
        rig.Body.Velocity = new Vector3(0f, 0f, 10f);
        // The contacts are at z = 0, 0.2 and 0.4. No frame runs in between, so the velocity stays
        // at 10 m/s for each of them.
        for (int i = 0; i < 3; i++) rig.Step(0, SkidmarkRig.Hit(rig.Road, 0.9f, new Vector3(0f, 0f, i * 0.2f)));
        rig.EndFrame();

        Assert.Equal(2, rig.Manager.QuadCount);
        // 10 m/s over two 0.02 s steps puts each section 0.4 m ahead of its contact.
        Assert.Equal(0.4f, rig.Manager.Section(0).pos.Z, 4);
        // The third contact is at 0.4, and the same 0.4 m lead puts its section at 0.8.
        Assert.Equal(0.8f, rig.Manager.Section(2).pos.Z, 4);
    }

    [Fact]
    public void Before_the_race_starts_a_sliding_wheel_leaves_no_mark_and_makes_no_sound()
    {
        using var rig = new SkidmarkRig(raceStarted: false);
        // A slip of 2 on the road would mark at once during a race, so only the race flag can hold
        // it back.
        for (int i = 0; i < 3; i++) rig.Step(1, SkidmarkRig.Hit(rig.Road, 2f, new Vector3(0f, 0f, i)));
        Assert.Equal(0, rig.Manager.MarkCount);
        Assert.False(rig.Squealing);
        Assert.True(rig.SmokeOff);
    }

    [Fact]
    public void Without_a_manager_the_wheels_do_nothing()
    {
        using var rig = new SkidmarkRig(withManager: false);
        // The rig's Manager is null here, so the outcome is read from the audio component and
        // EndFrame must not be called.
        rig.Step(0, SkidmarkRig.Hit(rig.Road, 2f));
        Assert.False(rig.Squealing);
        Assert.False(rig.Audio.checkWheel[0]);
    }

    [Fact]
    public void The_squeal_and_smoke_hold_while_any_wheel_of_the_car_slides_on_the_road()
    {
        using var rig = new SkidmarkRig();
        for (int step = 0; step < 5; step++)
        {
            // The front left slides; the other three grip, the last of them asking after it in the same step.
            rig.Step(0, SkidmarkRig.Hit(rig.Road, 1.2f, new Vector3(0f, 0f, step)));
            for (int w = 1; w < 4; w++) rig.Step(w, SkidmarkRig.Hit(rig.Road, 0.05f));
            Assert.True(rig.Audio.inRoadCheck, $"step {step}");
            Assert.True(rig.Squealing, $"the squeal stopped in step {step}");
            Assert.True(rig.SmokeOn, $"the smoke stopped in step {step}");
        }
        // Being set to play does not prove that anything is heard, so a few frames let the mixer
        // produce levels to measure.
        rig.Host.Frames(3);
        Assert.True(rig.Audio.asphaltSkidSource!.Levels.Rms > 0.01f, "the squeal is not heard in the mix");

        // The slide ends: the first gripping wheel after it stops both.
        rig.Step(0, SkidmarkRig.Hit(rig.Road, 0.1f));
        Assert.False(rig.Squealing);
        Assert.True(rig.SmokeOff);
    }

    [Fact]
    public void Sliding_off_the_road_stops_the_squeal_once_no_wheel_marks()
    {
        using var rig = new SkidmarkRig();
        rig.Step(3, SkidmarkRig.Hit(rig.Road, 1f));
        Assert.True(rig.Squealing);
        // The slip is the same as before; the surface alone ends the mark.
        rig.Step(3, SkidmarkRig.Hit(rig.Grass, 1f));
        Assert.False(rig.Squealing);
        Assert.True(rig.SmokeOff);
    }
}
