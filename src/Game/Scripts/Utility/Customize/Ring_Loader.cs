using Korvane.Engine;

namespace Korvane;

/// <summary>Shows one rim set on all four wheels: entry i of each wheel's array is that wheel's rim of set i.</summary>
public class Ring_Loader : Choice_Loader
{
    public SceneObject?[] rings_1 = Array.Empty<SceneObject?>();
    public SceneObject?[] rings_2 = Array.Empty<SceneObject?>();
    public SceneObject?[] rings_3 = Array.Empty<SceneObject?>();
    public SceneObject?[] rings_4 = Array.Empty<SceneObject?>();

    protected override string Part => "Ring";
    // Only sets every wheel has: a wheel short of a set never leaves the car on three rims.
    public override int Count => Math.Min(Math.Min(rings_1.Length, rings_2.Length), Math.Min(rings_3.Length, rings_4.Length));

    public void Select_Ring(int id) => Select(id);

    protected override void Show(int id)
    {
        Show_Only(rings_1, id);
        Show_Only(rings_2, id);
        Show_Only(rings_3, id);
        Show_Only(rings_4, id);
    }
}
