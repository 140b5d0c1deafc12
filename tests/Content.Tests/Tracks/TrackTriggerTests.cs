using Korvane.Content.Tracks;
using Korvane.Engine.Physics;
using Korvane.Engine.Rendering;

namespace Korvane.Content.Tests.Tracks;

public sealed class TrackTriggerTests(TrackFixture fixture) : IClassFixture<TrackFixture>
{
    [Theory]
    [MemberData(nameof(TrackFixture.Names), MemberType = typeof(TrackFixture))]
    public void Wrong_way_gates_are_childless_trigger_walls_in_driving_order(string name)
    {
        var t = fixture.Tracks[name];
        if (!t.Definition.WrongWayGates) { Assert.Null(t.WrongWayRoot); return; }
        Assert.Equal(t.WrongWayGates.Count, t.WrongWayRoot!.Transform.ChildCount);
        float last = -1;
        for (int i = 0; i < t.WrongWayGates.Count; i++)
        {
            var g = t.WrongWayGates[i];
            Assert.Same(t.WrongWayRoot.Transform.GetChild(i), g.Transform);
            Assert.Equal(0, g.Transform.ChildCount);
            Assert.True(g.GetComponent<BoxCollider>()!.IsTrigger);
            Assert.NotNull(g.GetComponent<MeshFilter>()!.Mesh);
            Assert.False(g.GetComponent<MeshRenderer>()!.Enabled);
            float along = t.Path.Wrap(t.Path.Project(g.Transform.Position).Along - t.StartDistance);
            Assert.True(along > last, $"gate {i} is out of order");
            // No gate stands on the grid, where it could turn solid round a waiting car.
            float behindLine = t.Path.Length - along;
            Assert.True(along > 5f && behindLine > TrackBuilder.PoleGap + t.GridSlots.Count * TrackBuilder.SlotSpacing + 5f, $"gate {i} at {along:0} m");
            last = along;
        }
    }

    [Theory]
    [MemberData(nameof(TrackFixture.Names), MemberType = typeof(TrackFixture))]
    public void Speed_zones_and_breakables_match_the_definition(string name)
    {
        var t = fixture.Tracks[name];
        Assert.Equal(t.Definition.SpeedZones.Count, t.SpeedZones.Count);
        for (int i = 0; i < t.SpeedZones.Count; i++)
        {
            var z = t.SpeedZones[i];
            var box = z.Volume.GetComponent<BoxCollider>()!;
            Assert.True(box.IsTrigger);
            Assert.InRange(box.Size.Z, t.Definition.SpeedZones[i].Span.Length * 0.8f, t.Definition.SpeedZones[i].Span.Length * 1.01f);
            Assert.Equal(t.Definition.SpeedZones[i].PlayerSpeed, z.PlayerSpeed);
        }
        Assert.Equal(t.Definition.Breakables.Count, t.Breakables.Count);
        foreach (var b in t.Breakables)
        {
            Assert.True(b.Trigger.GetComponent<BoxCollider>()!.IsTrigger);
            Assert.NotEmpty(b.Pieces);
            Assert.All(b.Pieces, p =>
            {
                Assert.Same(b.Trigger.Transform, p.Transform.Parent);
                Assert.False(p.GetComponent<BoxCollider>()!.IsTrigger);
                Assert.Null(p.GetComponent<RigidBody>());
            });
        }
    }

    [Theory]
    [MemberData(nameof(TrackFixture.Names), MemberType = typeof(TrackFixture))]
    public void Fly_by_shots_are_dark_cameras_until_played(string name)
    {
        var t = fixture.Tracks[name];
        Assert.True(t.FlyBy.Count >= 3);
        Assert.All(t.FlyBy, s =>
        {
            Assert.False(s.Camera.ActiveSelf);
            Assert.NotNull(s.Camera.GetComponent<Camera>());
            Assert.True(s.Duration > 0);
        });
        Assert.NotEmpty(t.TrackCameras);
    }
}
