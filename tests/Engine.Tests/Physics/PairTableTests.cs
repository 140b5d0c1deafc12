/*
 * Takes the pair table through growth and shrinkage by adding and destroying a crowd of balls,
 * reading its slot count at each stage and using resting heights as proof that contacts still
 * work.
 */
using System.Numerics;
using Korvane.Engine.Physics;

namespace Korvane.Engine.Tests.Physics;

public class PairTableTests
{
    [Fact]
    public void The_pair_table_shrinks_when_nearly_empty_and_grows_back_without_losing_a_contact()
    {
        using var s = new PhysicsScene();
        s.Ground();
        s.Steps(2);
        Assert.True(s.Physics.PairTable.Slots <= 1024, $"{s.Physics.PairTable.Slots} slots in an empty world");

        // A tight crowd pairs up by the thousand: the table must grow, and every body must still stand on the ground.
        var crowd = new List<RigidBody>();
        // 900 balls of diameter 1 stand 1.05 apart, so neighbours start 0.05 clear of each other,
        // already at resting height.
        for (int i = 0; i < 30; i++)
            for (int j = 0; j < 30; j++)
                crowd.Add(s.Ball(new Vector3(i * 1.05f - 15f, 0.5f, j * 1.05f - 15f), radius: 0.5f));
        s.Seconds(1f);
        Assert.True(s.Physics.PairTable.Slots > 1024, "the crowd's pairs fit in the small table");
        Assert.All(crowd, b => Assert.InRange(b.Position.Y, 0.4f, 0.6f));

        foreach (var b in crowd) s.Runtime.Destroy(b.Owner);
        s.Steps(3);
        Assert.True(s.Physics.PairTable.Slots <= 1024, $"{s.Physics.PairTable.Slots} slots once the crowd is gone");

        // Added after the shrink, this ball needs a new ground contact to come to rest at its
        // radius, 0.5.
        var last = s.Ball(new Vector3(0f, 3f, 0f));
        s.Seconds(2f);
        Assert.InRange(last.Position.Y, 0.4f, 0.6f);
    }
}
