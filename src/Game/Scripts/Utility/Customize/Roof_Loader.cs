using Korvane.Engine;

namespace Korvane;

/// <summary>Shows the stored roof piece of the car and hides the others.</summary>
public class Roof_Loader : Choice_Loader
{
    public SceneObject?[] roofs = Array.Empty<SceneObject?>();

    protected override string Part => "Roof";
    public override int Count => roofs.Length;

    public void Select_Roof(int id) => Select(id);

    protected override void Show(int id) => Show_Only(roofs, id);
}
