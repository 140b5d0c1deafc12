using Korvane.Engine;

namespace Korvane;

/// <summary>Shows the stored spoiler of the car and hides the others.</summary>
public class Spoiler_Loader : Choice_Loader
{
    public SceneObject?[] spoilers = Array.Empty<SceneObject?>();

    protected override string Part => "Spoiler";
    public override int Count => spoilers.Length;

    public void Select_Spoiler(int id) => Select(id);

    protected override void Show(int id) => Show_Only(spoilers, id);
}
