using Korvane.Engine;

namespace Korvane;

/// <summary>The garage's rim set buttons: the choice goes to the <see cref="Ring_Loader"/> of the car on the stand.</summary>
public class Car_Ring : Component
{
    public void Select_Ring(int id) => Customize_Rules.Displayed<Ring_Loader>(Runtime)?.Select_Ring(id);
}
