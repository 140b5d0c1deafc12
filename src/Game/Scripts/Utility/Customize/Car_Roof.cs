using Korvane.Engine;

namespace Korvane;

/// <summary>The garage's roof buttons: the choice goes to the <see cref="Roof_Loader"/> of the car on the stand.</summary>
public class Car_Roof : Component
{
    public void Select_Roof(int id) => Customize_Rules.Displayed<Roof_Loader>(Runtime)?.Select_Roof(id);
}
