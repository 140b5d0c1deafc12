using Korvane.Engine;

namespace Korvane;

/// <summary>The garage's body-item buttons: each names the group it changes on the car on the stand.</summary>
public class Custume_Item : Component
{
    /// <summary>Changes the first item group of the displayed car.</summary>
    public void Select_Item(int id) => Customize_Rules.Displayed<Custume_Item_Loader>(Runtime)?.Select_Item(id);

    /// <summary>Changes the displayed car's group <paramref name="itemName"/>, so a car with several groups can set each.</summary>
    public void Select_Item(string itemName, int id)
    {
        var car = Customize_Rules.Displayed_Car(Runtime);
        if (car == null) return;
        foreach (var loader in car.GetComponentsInChildren<Custume_Item_Loader>(includeInactive: true))
            if (loader.itemName == itemName)
            {
                loader.Select_Item(id);
                return;
            }
    }
}
