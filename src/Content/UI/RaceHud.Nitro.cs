using System.Numerics;
using Korvane.Content.Sprites;
using Korvane.Engine;
using Korvane.Engine.Rendering;
using Korvane.Engine.UI;

namespace Korvane.Content.UI;

public static partial class RaceHud
{
    /// <summary>Name of the touch nitro control (button and ring gauge) on the HUD.</summary>
    public const string TouchNitroName = "Touch Nitro";

    /// <summary>
    /// The scene's nitro control on the HUD canvas (it runs the tank even while the race display is hidden), with
    /// the keyboard gauge and a round touch button whose ring is the touch gauge.
    /// </summary>
    static Nitro BindNitro(RaceHudParts p)
    {
        var nitro = p.Hud.Owner.AddComponent<Nitro>();
        nitro.nitroSliderPC = p.NitroFill;
        nitro.PcUI = p.RaceUI.Transform.Find("Nitro")?.Owner;
        var (touch, ring) = BuildTouchNitro(p.RaceUI, nitro);
        nitro.mobileUI = touch;
        nitro.nitroSliderMobile = ring;
        touch.Hide();
        return nitro;
    }

    static (SceneObject Button, Image Ring) BuildTouchNitro(SceneObject root, Nitro nitro)
    {
        const float size = 132f;
        var o = UiKit.Rect(root, TouchNitroName, new Vector2(1, 0), new Vector2(-Margin - (GaugeSize - size) / 2f, Margin + GaugeSize + 18f),
            new Vector2(size, size), new Vector2(1, 0)).Owner;
        var face = o.AddComponent<Image>();
        face.Sprite = Icons.Disc; face.PreserveAspect = true;
        face.Color = UiKit.PanelColor;
        var ringBack = UiKit.Fill(o, "Ring Back").Owner.AddComponent<Image>();
        ringBack.Sprite = Ring; ringBack.PreserveAspect = true; ringBack.RaycastTarget = false;
        ringBack.Color = new Color(1, 1, 1, 0.14f);
        var ring = UiKit.Fill(o, "Ring").Owner.AddComponent<Image>();
        ring.Sprite = Ring; ring.PreserveAspect = true; ring.RaycastTarget = false;
        ring.Color = new Color(0.35f, 0.75f, 1f);
        ring.Type = ImageType.Filled; ring.FillMethod = FillMethod.Radial360; ring.FillOrigin = FillOrigin.Bottom;
        ring.FillAmount = 1f;
        var bolt = UiKit.Icon(o, "Bolt", RaceIcons.Bolt, new Vector2(0.5f, 0.5f), Vector2.Zero, size * 0.42f);
        bolt.Color = new Color(0.75f, 0.9f, 1f);
        // Held like a pedal: boost from the press until the release.
        var trigger = o.AddComponent<EventTrigger>();
        trigger.Add(EventTriggerType.PointerDown, _ => nitro.Apply_Nitro());
        trigger.Add(EventTriggerType.PointerUp, _ => nitro.Release_Nitro());
        return (o, ring);
    }
}
