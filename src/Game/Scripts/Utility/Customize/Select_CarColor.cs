using Korvane.Engine;

namespace Korvane;

/// <summary>The garage's paint buttons: the colour number goes to the car's <see cref="Car_Color"/>.</summary>
public class Select_CarColor : Component
{
    public void Select_Color(int colorID)
    {
        var paint = Customize_Rules.Displayed<Car_Color>(Runtime) ?? Runtime.FindFirst<Car_Color>();
        paint?.Change_Color(colorID);
    }
}
