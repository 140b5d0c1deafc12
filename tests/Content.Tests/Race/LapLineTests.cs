using System.Numerics;
using Korvane.Content.Scenes;
using Korvane.Content.Tracks;
using Korvane.Engine;
using Korvane.Engine.Physics;

namespace Korvane.Content.Tests.Race;

/// <summary>The start/finish line of a track scene as the game builds it, crossed by a real car under physics.</summary>
public class LapLineTests
{
    [Theory]
    // how far past the road edge the car runs over the line, m, and on which side
    [InlineData(0f, 1)]
    [InlineData(6f, 1)]
    [InlineData(TrackBuilder.VergeWidth - 1.1f, 1)]   // hugging the barrier
    [InlineData(TrackBuilder.VergeWidth - 1.1f, -1)]
    public void Crossing_the_line_on_the_verge_counts_the_lap(float pastEdge, int side)
    {
        using var host = new HeadlessHost(frameTime: 0.02f, throwOnException: false);
        SceneCatalog.RegisterAll(host.Runtime.Scenes);
        host.Runtime.Scenes.LoadNow("Track0");
        host.Seconds(1f);
        var line = host.Scene.FindFirst<Checkpoint_Manager>()!.checkpoints[0];
        var car = host.Runtime.FindWithTag("Player")!;
        var tracker = car.GetComponent<Car_Position>()!;
        // On the last stretch of lap one, past the halfway checkpoint.
        tracker.currentLap = 1;
        tracker.currentCheckpoint = host.Scene.FindFirst<Checkpoint_Manager>()!.checkpoints.Count - 1;
        tracker.canPassLap = true;

        float halfRoad = TrackCatalog.Definitions[0].RoadWidth / 2;
        var forward = Vector3.Normalize(new Vector3(line.Forward.X, 0, line.Forward.Z));
        var right = Vector3.Cross(Vector3.UnitY, forward);
        var start = line.Position + right * side * (halfRoad + pastEdge) - forward * 14f + Vector3.UnitY * 1.2f;
        var rotation = Rotation.LookRotation(forward);
        car.Transform.SetPositionAndRotation(start, rotation);
        var body = car.GetComponent<RigidBody>()!;
        body.Teleport(start, rotation);
        body.Velocity = forward * 14f;
        body.AngularVelocity = Vector3.Zero;
        host.Seconds(2.5f);

        float along = Vector3.Dot(car.Transform.Position - line.Position, forward);
        Assert.True(along > 3f, $"the car did not get over the line ({along:0.0} m)");
        Assert.Equal(2, tracker.currentLap);
        Assert.Equal(0, tracker.currentCheckpoint);
    }
}
