using Korvane.Engine;

namespace Korvane;

/// <summary>The garage's neon colour buttons: the choice goes to the <see cref="Neon_Loader"/> of the car on the stand.</summary>
public class Car_Neon : Component
{
    public void Select_Neon(int id) => Customize_Rules.Displayed<Neon_Loader>(Runtime)?.Select_Neon(id);
}
