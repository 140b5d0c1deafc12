using System.Globalization;
using Korvane.Engine;

namespace Korvane;

/// <summary>What every customisation component agrees on: the keys, which cars may be changed, and which car is being changed.</summary>
public static class Customize_Rules
{
    /// <summary>"Car" + the car's number + the part: "Car3Ring", "Car3Item 0".</summary>
    public static string Key(int carID, string part) => "Car" + carID.ToString(CultureInfo.InvariantCulture) + part;

    /// <summary>Only a car the player owns takes a customisation; a locked one shows its default look.</summary>
    public static bool Is_Owned(int carID) => SecureStashbook.GetInt("Car" + carID.ToString(CultureInfo.InvariantCulture)) == 3;

    /// <summary>
    /// A stored choice the car has no piece for (a hand-edited save, or a car that now has fewer pieces) is the
    /// default piece, not a crash.
    /// </summary>
    public static int Valid(int id, int count) => id >= 0 && id < count ? id : 0;

    /// <summary>The displayed car: the one tagged "Player" (a car on its way off the stand is not found).</summary>
    public static SceneObject? Displayed_Car(Runtime runtime) => runtime.FindWithTag("Player");

    /// <summary>The first <typeparamref name="T"/> in the displayed car and its children.</summary>
    public static T? Displayed<T>(Runtime runtime) where T : class =>
        Displayed_Car(runtime)?.GetComponentInChildren<T>(includeInactive: true);
}
