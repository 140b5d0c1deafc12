using Korvane.Engine;

namespace Korvane;

/// <summary>The garage's spoiler buttons: the choice goes to the <see cref="Spoiler_Loader"/> of the car on the stand.</summary>
public class Car_Spoiler : Component
{
    public void Select_Spoiler(int id) => Customize_Rules.Displayed<Spoiler_Loader>(Runtime)?.Select_Spoiler(id);
}
