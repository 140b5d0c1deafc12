using System.Numerics;
using Korvane.Content.UI;
using Korvane.Engine;
using Korvane.Engine.Storage;
using Korvane.Engine.UI;

namespace Korvane.App;

/// <summary>
/// A line at the top of the screen, over every scene, telling the player that the saved progress could not be read
/// and where the file went; it fades after a few seconds of real time.
/// </summary>
internal sealed class SaveDamageNotice : Component
{
    /// <summary>Real seconds the notice stays up, its fade included.</summary>
    public const float ShowSeconds = 8f;
    const float FadeSeconds = 1f;

    CanvasGroup? _group;
    float _shown;

    public static string TextFor(PreferenceDamage damage) => damage.KeptAs is { } kept
        ? $"Your saved progress could not be read; it was kept as {Path.GetFileName(kept)}"
        : $"Your saved progress could not be read; {PreferenceStore.FileName} was left as it is and nothing will be saved this run";

    /// <summary>Puts the notice up in the runtime's persistent scene, so a scene load does not take it down.</summary>
    public static SaveDamageNotice Show(Runtime runtime, PreferenceDamage damage)
    {
        // Above the HUD and the menus.
        var canvas = UiKit.Canvas(runtime.Scenes.Persistent, "Save Damage Notice", sortOrder: 10_000);
        canvas.KeyboardNavigation = false;
        var panel = UiKit.Panel(canvas.Owner, "Panel", new Vector2(0.5f, 1f), new Vector2(0, -20), new Vector2(1180, 56));
        panel.RaycastTarget = false;
        panel.Color = new Engine.Rendering.Color(0.30f, 0.07f, 0.05f, 0.92f);
        UiKit.Label(panel.Owner, "Text", TextFor(damage), UiKit.SmallSize, TextAnchor.MiddleCenter);
        var notice = canvas.Owner.AddComponent<SaveDamageNotice>();
        notice._group = canvas.Owner.AddComponent<CanvasGroup>();
        notice._group.BlocksRaycasts = false;
        notice._group.Interactable = false;
        return notice;
    }

    protected override void Update()
    {
        _shown += Time.UnscaledDeltaTime;
        if (_group != null) _group.Alpha = Math.Clamp((ShowSeconds - _shown) / FadeSeconds, 0f, 1f);
        if (_shown >= ShowSeconds) Runtime.Destroy(Owner);
    }
}
