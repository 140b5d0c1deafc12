using System.Collections;
using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane;

/// <summary>The garage's ride-height slider: opens at the displayed car's stored height and sets it as it moves.</summary>
public class Car_Suspension : Component
{
    public Slider? suspensionDistance;

    bool updating;

    /// <summary>True while the slider is being put on the car's height: a change it reports then is not the player's.</summary>
    public bool Updating => updating;

    protected override void Start() => StartSequence(Open());

    // The car is placed on the stand in the same frame: its loader is there by the end of it.
    IEnumerator Open()
    {
        yield return Wait.EndOfFrame;
        Update_Slider();
    }

    /// <summary>Puts the slider on the displayed car's range and height, without moving the car.</summary>
    public void Update_Slider()
    {
        var loader = Loader();
        if (loader == null || suspensionDistance == null) return;
        // A new range can move the knob, and a moved knob would be taken as the player's choice.
        bool was = updating;
        updating = true;
        try
        {
            suspensionDistance.MinValue = MathF.Min(loader.minHeight, loader.maxHeight);
            suspensionDistance.MaxValue = MathF.Max(loader.minHeight, loader.maxHeight);
            suspensionDistance.SetValueWithoutNotify(loader.Current);
        }
        finally { updating = was; }
    }

    /// <summary>The slider moved: the displayed car takes its value.</summary>
    public void Set_Suspension()
    {
        if (!updating && suspensionDistance != null) Loader()?.Select_Suspension(suspensionDistance.Value);
    }

    Suspension_Loader? Loader() => Customize_Rules.Displayed<Suspension_Loader>(Runtime) ?? Runtime.FindFirst<Suspension_Loader>();
}
