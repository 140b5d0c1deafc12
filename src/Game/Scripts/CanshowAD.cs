using Korvane.Engine;
using Korvane.Engine.UI;

/// <summary>
/// Keeps the video button clickable exactly while rewarded placement 1 is ready. Checked every frame rather than
/// every physics step, so the button still follows the advert in the pause and game-over menus, where the time
/// scale is 0 and no physics step runs.
/// </summary>
public class CanshowAD : Component
{
    /// <summary>The name of the video button's object, looked for when none was given.</summary>
    public const string Button_Name = "VideoReward_btn";

    /// <summary>The video button; found by name when it starts unless content set it.</summary>
    public Button? _VideoReward_btn;

    protected override void Start()
    {
        if (_VideoReward_btn != null) return;
        var named = Runtime.Scene.Objects.FirstOrDefault(o => o.Name == Button_Name && !o.IsDestroyed) ??
                    Runtime.Scenes.Persistent.Objects.FirstOrDefault(o => o.Name == Button_Name && !o.IsDestroyed);
        _VideoReward_btn = named?.GetComponent<Button>();
    }

    protected override void Update()
    {
        if (_VideoReward_btn == null || _VideoReward_btn.IsDestroyed) return;
        _VideoReward_btn.Interactable = RewardedVids.Instance?.Cshow() == true;
    }
}
