using Korvane.Engine.UI;

namespace Korvane;

// The race's own views: whether the minimap turns with the car and whether the rear-view mirror is drawn. Both
// are stored at once and the race on screen takes them up straight away.
public partial class SettingsMenu
{
    /// <summary>0 north up, 1 turning with the player's car ("MinimapRotation").</summary>
    public Dropdown? minimapRotation;
    /// <summary>0 off, 1 on ("RearMirror"; on while none is stored).</summary>
    public Dropdown? rearMirror;
    /// <summary>Says why the mirror row is greyed: the chosen quality level never draws it.</summary>
    public Text? rearMirrorHint;

    /// <summary>The mirror row's hint while the quality level is too low for the mirror.</summary>
    public static readonly string MirrorUnavailable = $"Needs quality {Rear_Mirror.MinQuality} or higher";

    void Fill_Race_Views()
    {
        minimapRotation?.SetValueWithoutNotify(SecureStashbook.GetInt("MinimapRotation") == 1 ? 1 : 0);
        rearMirror?.SetValueWithoutNotify(SecureStashbook.GetInt("RearMirror", 1) == 1 ? 1 : 0);
        Show_Mirror_Availability();
    }

    /// <summary>
    /// Below the mirror's quality level the row is greyed with its hint: the stored choice is kept, for when the
    /// level goes back up. Follows the quality list as it is changed, before it is stored.
    /// </summary>
    void Show_Mirror_Availability()
    {
        int level = qualityLevel?.Value ?? SecureStashbook.GetInt("QualityLevel");
        bool drawn = level >= Rear_Mirror.MinQuality;
        if (rearMirror != null) rearMirror.Interactable = drawn;
        if (rearMirrorHint != null)
        {
            rearMirrorHint.Value = MirrorUnavailable;
            rearMirrorHint.Owner.SetActive(!drawn);
        }
        mirrorAvailability?.Invoke(drawn);
    }

    /// <summary>Called with whether the mirror row is usable each time that is worked out (the panel makes room for the hint).</summary>
    public Action<bool>? mirrorAvailability;

    public void Set_MinimapRotation()
    {
        if (minimapRotation != null) SecureStashbook.SetInt("MinimapRotation", minimapRotation.Value);
        Apply_Race_Views();
    }

    public void Set_RearMirror()
    {
        if (rearMirror != null) SecureStashbook.SetInt("RearMirror", rearMirror.Value);
        Apply_Race_Views();
    }

    /// <summary>Tells the scene's mirror and minimap (when there are) what is stored now.</summary>
    void Apply_Race_Views()
    {
        Runtime.FindFirst<Rear_Mirror>(includeInactive: true)?.Reload();
        raceViewsChanged?.Invoke();
    }

    /// <summary>Called when a race view setting (or the quality level) was stored.</summary>
    public Action? raceViewsChanged;
}
