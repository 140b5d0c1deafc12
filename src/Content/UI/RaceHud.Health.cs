using System.Numerics;
using Korvane.Content.Sprites;
using Korvane.Engine;
using Korvane.Engine.Rendering;
using Korvane.Engine.UI;

namespace Korvane.Content.UI;

public static partial class RaceHud
{
    /// <summary>A small health bar above the nitro gauge, following the player's car's health.</summary>
    static HealthBar BuildHealth(SceneObject root)
    {
        var panel = UiKit.Panel(root, "Health", new Vector2(1, 0), new Vector2(-Margin - GaugeSize - 16, Margin + 64 + 10), new Vector2(250, 52));
        panel.RectTransform.Pivot = new Vector2(1, 0);
        var icon = UiKit.Icon(panel.Owner, "Icon", RaceIcons.Health, new Vector2(0, 0.5f), new Vector2(18, 0), 20);
        icon.RectTransform.Pivot = new Vector2(0, 0.5f);
        icon.Color = UiKit.MutedText;
        var label = UiKit.Label(panel.Owner, "Label", "CAR", UiKit.SmallSize, TextAnchor.MiddleLeft, UiKit.MutedText, bold: true);
        label.RectTransform.Stretch(Vector2.Zero, Vector2.One, 46, 0, 0, 0);
        var track = UiKit.Rect(panel.Owner, "Bar", new Vector2(1, 0.5f), new Vector2(-18, 0), new Vector2(140, 14), new Vector2(1, 0.5f)).Owner;
        var back = track.AddComponent<Image>();
        back.Color = new Color(1, 1, 1, 0.14f); back.CornerRadius = 7; back.RaycastTarget = false;
        var fill = UiKit.Fill(track, "Fill").Owner.AddComponent<Image>();
        fill.CornerRadius = 7; fill.RaycastTarget = false;
        fill.Type = ImageType.Filled; fill.FillMethod = FillMethod.Horizontal; fill.FillOrigin = FillOrigin.Left;
        fill.FillAmount = 1f;
        fill.Color = Cars.CarTemplateBuilder.HealthyColor;
        var bar = panel.Owner.AddComponent<HealthBar>();
        bar.Fill = fill;
        return bar;
    }
}

/// <summary>The HUD's health bar: the player's car's health as a fill, green while sound and red once badly damaged.</summary>
public sealed class HealthBar : Component
{
    public Image? Fill;
    Car_Health? _health;
    long _lookedAt = -30;

    protected override void LateUpdate()
    {
        if (Fill == null) return;
        // A tag search walks the scene: looked for again only now and then while there is no car to follow.
        if ((_health == null || _health.IsDestroyed || !_health.Owner.CompareTag("Player")) && Time.FrameCount - _lookedAt >= 30)
        {
            _lookedAt = Time.FrameCount;
            _health = Runtime.FindWithTag("Player")?.GetComponent<Car_Health>();
        }
        if (_health == null || _health.IsDestroyed) return;
        float health = _health.totalHealth;
        Fill.FillAmount = Scalar.Clamp01(health / Car_Health.FullHealth);
        Fill.Color = health <= Car_Health.LowHealth ? _health.lowHealthColor : _health.healthyColor;
    }
}
