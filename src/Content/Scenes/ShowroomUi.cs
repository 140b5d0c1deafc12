/*
 * Lays out the showroom's overlay on one canvas and keeps its text current. Build creates the
 * panels, labels, slider and button, then hangs a ShowroomPanel on the canvas's object and hands
 * it the widgets it needs. The slider's listener writes each new value into the panel's
 * TurntableSpeed. From there Update prints it every frame, beside a smoothed frame rate, while
 * Start fills the coin count once.
 */
using System.Numerics;
using Korvane.Content.Sprites;
using Korvane.Content.UI;
using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane.Content.Scenes;

/// <summary>The showroom's overlay: a status line, the turntable speed slider and a reset button.</summary>
internal static class ShowroomUi
{
    /// <summary>
    /// Serves as both the slider's starting value and the one Reset restores, so keep it a whole
    /// number within the slider's 0 to 90.
    /// </summary>
    public const float DefaultSpeed = 30f;

    public static ShowroomPanel Build(Scene scene)
    {
        var canvas = UiKit.Canvas(scene, "Showroom UI", sortOrder: 10);
        var root = canvas.Owner;

        // Anchor and pivot share the top left corner, so the offset reads as a plain margin of 24
        // from both screen edges.
        var status = UiKit.Panel(root, "Status", new Vector2(0, 1), new Vector2(24, -24), new Vector2(560, 96));
        status.RectTransform.Pivot = new Vector2(0, 1);
        var title = UiKit.Label(status.Owner, "Title", "SHOWROOM", UiKit.SmallSize, TextAnchor.UpperLeft, UiKit.Accent, bold: true);
        title.RectTransform.Stretch(Vector2.Zero, Vector2.One, 24, 0, 24, 14);
        var line = UiKit.Label(status.Owner, "Line", "", UiKit.BodySize, TextAnchor.LowerLeft);
        line.RectTransform.Stretch(Vector2.Zero, Vector2.One, 24, 16, 24, 0);

        var wallet = UiKit.Panel(root, "Wallet", new Vector2(1, 1), new Vector2(-24, -24), new Vector2(230, 64));
        wallet.RectTransform.Pivot = new Vector2(1, 1);
        UiKit.Icon(wallet.Owner, "Coin", Icons.Coin, new Vector2(0, 0.5f), new Vector2(36, 0), 40);
        var coins = UiKit.Label(wallet.Owner, "Coins", "", UiKit.BodySize, TextAnchor.MiddleRight, bold: true);
        coins.RectTransform.Stretch(Vector2.Zero, Vector2.One, 64, 0, 22, 0);
        // The wallet above starts 24 down and is 64 tall, ending at 88; starting at 100 leaves a
        // gap of 12.
        var shelf = UiKit.Panel(root, "Awards", new Vector2(1, 1), new Vector2(-24, -100), new Vector2(230, 64));
        shelf.RectTransform.Pivot = new Vector2(1, 1);
        UiKit.Icon(shelf.Owner, "Gold", Icons.MedalGold, new Vector2(0, 0.5f), new Vector2(34, 0), 48);
        UiKit.Icon(shelf.Owner, "Silver", Icons.MedalSilver, new Vector2(0, 0.5f), new Vector2(86, 0), 48);
        UiKit.Icon(shelf.Owner, "Bronze", Icons.MedalBronze, new Vector2(0, 0.5f), new Vector2(138, 0), 48);
        UiKit.Icon(shelf.Owner, "Locked", Icons.Lock, new Vector2(0, 0.5f), new Vector2(192, 0), 34).Color = new(1, 1, 1, 0.7f);

        var bar = UiKit.Panel(root, "Controls", new Vector2(0.5f, 0), new Vector2(0, 28), new Vector2(820, 112));
        bar.RectTransform.Pivot = new Vector2(0.5f, 0);
        var caption = UiKit.Label(bar.Owner, "Caption", "Turntable speed", UiKit.SmallSize, TextAnchor.UpperLeft, UiKit.MutedText);
        caption.RectTransform.Stretch(Vector2.Zero, Vector2.One, 28, 0, 28, 16);
        var slider = UiKit.Slider(bar.Owner, "Speed", 0f, 90f, DefaultSpeed, whole: true)
            .At(new Vector2(0, 0.5f), new Vector2(22, -12), new Vector2(420, 44), new Vector2(0, 0.5f));
        // The slider spans 22 to 442 across the bar, so the readout at 456 clears it by 14.
        var value = UiKit.Label(bar.Owner, "Value", "", UiKit.BodySize, TextAnchor.MiddleLeft, bold: true);
        value.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(456, -12), new Vector2(110, 44), new Vector2(0, 0.5f));
        // Reset moves the slider itself instead of writing TurntableSpeed, which would leave the
        // handle showing the old speed.
        var reset = UiKit.Button(bar.Owner, "Reset", "Reset", () => slider.Value = DefaultSpeed, primary: true, icon: Icons.ArrowLeft)
            .At(new Vector2(1, 0.5f), new Vector2(-24, 0), new Vector2(200, 64), new Vector2(1, 0.5f));

        var panel = root.AddComponent<ShowroomPanel>();
        panel.Line = line;
        panel.Coins = coins;
        panel.Value = value;
        panel.Speed = slider;
        panel.Reset = reset;
        slider.OnValueChanged.AddListener(v => panel.TurntableSpeed = v);
        // The listener hears only later changes; without this copy the speed would stay 0 until
        // the slider moved.
        panel.TurntableSpeed = slider.Value;
        return panel;
    }
}

/// <summary>Keeps the showroom's status line current and holds the speed the turntable should turn at.</summary>
internal sealed class ShowroomPanel : Component
{
    float _smoothedDelta = 1f / 60f;

    /// <summary>
    /// Build assigns these right after adding the component; Start and Update use the labels
    /// without null checks.
    /// </summary>
    public Text Line = null!;
    public Text Value = null!;
    public Text Coins = null!;
    public Slider Speed = null!;
    public Button Reset = null!;

    /// <summary>Degrees per second chosen on the slider.</summary>
    public float TurntableSpeed;

    protected override void Start()
    {
        // The wallet shows what the player has banked; the store is readied here when the showroom is opened first.
        if (!SecureStashbook.isInitialized()) SecureStashbook.Init();
        Coins.Value = CoinText.Of(SecureStashbook.GetInt("TotalScores"));
    }

    protected override void Update()
    {
        float dt = Time.UnscaledDeltaTime;
        // Each frame closes 5% of the gap to the newest frame time, which steadies the figure:
        // from 1/60 s, one 0.1 s frame gives about 0.0208 s, or 48 FPS. Frames of zero length are
        // skipped.
        if (dt > 0f) _smoothedDelta += (dt - _smoothedDelta) * 0.05f;
        // The floor prevents division by zero and caps the reading at 10000.
        int fps = (int)MathF.Round(1f / MathF.Max(_smoothedDelta, 1e-4f));
        Line.Value = $"{fps} FPS  ·  turntable {TurntableSpeed:0}°/s  ·  frame {Time.FrameCount}";
        Value.Value = $"{TurntableSpeed:0}°/s";
    }
}
