using System.Reflection;
using Jitter2;

namespace Korvane.Engine.Physics;

// Jitter walks every slot of its table of potential pairs each step, and never lets the table shrink below 16,384
// slots. A race has a few hundred pairs, so that walk was a fifth of the step. When the table is nearly empty it is
// rehashed into 1,024 slots with Jitter's own resize (it grows back by itself when pairs multiply). Should a later
// Jitter lack the pieces, nothing is trimmed and the world works as before.
public sealed partial class PhysicsWorld
{
    const int TrimmedPairSlots = 1024;

    Action<int>? _resizePairTable;

    void InitPairTable()
    {
        try
        {
            var tree = _world.DynamicTree;
            var field = tree.GetType().GetField("potentialPairs", BindingFlags.NonPublic | BindingFlags.Instance);
            var set = field?.GetValue(tree);
            var resize = set?.GetType().GetMethod("Resize", BindingFlags.NonPublic | BindingFlags.Instance, [typeof(int)]);
            if (set == null || resize == null) return;
            _resizePairTable = size => resize.Invoke(set, [size]);
        }
        catch (Exception e) when (e is MemberAccessException or TargetException or ArgumentException)
        {
            _resizePairTable = null;
        }
    }

    /// <summary>Slots in the broad phase's table of potential pairs, and the pairs in it.</summary>
    internal (int Slots, int Pairs) PairTable => _world.DynamicTree.HashSetInfo;

    void TrimPairTable()
    {
        if (_resizePairTable == null) return;
        var (slots, pairs) = _world.DynamicTree.HashSetInfo;
        // A quarter full at most after the trim, so it neither grows straight back nor probes long.
        if (slots <= TrimmedPairSlots || pairs * 4 > TrimmedPairSlots) return;
        try { _resizePairTable(TrimmedPairSlots); }
        catch (TargetInvocationException) { _resizePairTable = null; }
    }
}
