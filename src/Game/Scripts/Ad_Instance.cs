using System.Runtime.CompilerServices;
using Korvane.Engine;

/// <summary>
/// The shared instance of an advert controller, kept per runtime: tests run several games side by side in one
/// process, and each game has its own controllers. A destroyed controller is no longer the instance.
/// </summary>
internal static class Ad_Instance<T> where T : Component
{
    static readonly ConditionalWeakTable<Runtime, StrongBox<T?>> Slots = new();

    /// <summary>The live instance of the runtime of this thread, or null.</summary>
    public static T? Current => Runtime.HasCurrent ? Of(Runtime.Current) : null;

    public static T? Of(Runtime runtime)
    {
        var c = Slots.GetOrCreateValue(runtime).Value;
        return c is { IsDestroyed: false } && c.Owner is { IsDestroyed: false } ? c : null;
    }

    /// <summary>
    /// Makes <paramref name="controller"/> the instance unless another live one holds the place; false when it
    /// does (the newcomer should remove itself).
    /// </summary>
    public static bool Claim(T controller)
    {
        var slot = Slots.GetOrCreateValue(controller.Runtime);
        if (slot.Value is { } held && !ReferenceEquals(held, controller) && !held.IsDestroyed && !held.Owner.IsDestroyed) return false;
        slot.Value = controller;
        return true;
    }

    /// <summary>Frees the place if <paramref name="controller"/> holds it.</summary>
    public static void Release(T controller)
    {
        var slot = Slots.GetOrCreateValue(controller.Runtime);
        if (ReferenceEquals(slot.Value, controller)) slot.Value = null;
    }
}
