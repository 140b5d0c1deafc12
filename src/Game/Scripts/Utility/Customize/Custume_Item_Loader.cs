using Korvane.Engine;

namespace Korvane;

/// <summary>One group of alternative body pieces; a car may carry several, each keyed by its <see cref="itemName"/>.</summary>
public class Custume_Item_Loader : Choice_Loader
{
    public string itemName = "Item 0";
    public SceneObject?[] items = Array.Empty<SceneObject?>();

    protected override string Part => itemName;
    public override int Count => items.Length;

    public void Select_Item(int id) => Select(id);

    protected override void Show(int id) => Show_Only(items, id);
}
