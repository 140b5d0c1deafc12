using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Rendering;
using Korvane.Engine.UI;

namespace Korvane.Content.UI;

/// <summary>What <see cref="RaceHud.Build"/> made: the canvases and the pieces the race components write to.</summary>
public sealed class RaceHudParts
{
    public required Canvas Hud { get; init; }
    public required Canvas Menus { get; init; }
    /// <summary>The in-race display, shown by the race manager at the start.</summary>
    public required SceneObject RaceUI { get; init; }
    public required SceneObject Standings { get; init; }
    public required Text[] StandingRows { get; init; }
    public required Image[] StandingHighlights { get; init; }
    public required Text Position { get; init; }
    public required Text Lap { get; init; }
    public required Text Clock { get; init; }
    /// <summary>The line under the clock for "Missed checkpoint" and "Wrong way".</summary>
    public required SceneObject NoticePanel { get; init; }
    public required Text Notice { get; init; }
    public required Text Speed { get; init; }
    public required Text Gear { get; init; }
    public required Image RevFill { get; init; }
    public required RectTransform Needle { get; init; }
    /// <summary>Nitro left, 0..1; full until a nitro feature drives it.</summary>
    public required Image NitroFill { get; init; }
    public required SceneObject FpsPanel { get; init; }
    public required Text Fps { get; init; }
    /// <summary>Countdown images: 3, 2, 1 and GO.</summary>
    public required SceneObject[] Countdown { get; init; }
    public required SceneObject StartPanel { get; init; }
    public required Button StartButton { get; init; }
    public required SceneObject ResultHeader { get; init; }
    public required Text PanelTitle { get; init; }
    public required Text[] PanelRows { get; init; }
    public required Image[] PanelMarks { get; init; }
    public required Text[] PanelPlaces { get; init; }
    /// <summary>Award pictures of the result: first, second, third place, no award.</summary>
    public required SceneObject[] Awards { get; init; }
    public required Text Verdict { get; init; }
    public required Text Coins { get; init; }
    public required SceneObject Banner { get; init; }
    public required Text BannerTitle { get; init; }
    public required Text BannerDetail { get; init; }
    public required Button SkipButton { get; init; }
    /// <summary>The settings menu, opened from the start panel's "Settings" button.</summary>
    public required SettingsMenu Settings { get; init; }
    public required Button SettingsButton { get; init; }
    /// <summary>The on-screen controls, shown in mobile mode.</summary>
    public required TouchControls Touch { get; init; }
}

/// <summary>
/// The race's heads-up display and its panels on two screen canvases (HUD below, menus above), laid out on a
/// 1280 × 720 reference that scales with the screen's height, and bound to the race components.
/// </summary>
public static partial class RaceHud
{
    internal const float Margin = 24f;

    /// <summary>Height of the layout every HUD position is given in (it scales with the screen's height).</summary>
    internal const float LayoutHeight = 720f;
    const float RowHeight = 38f;

    /// <summary>Builds the HUD for <paramref name="race"/> with one standings row per grid slot, and binds the race
    /// manager, the countdown, the clock, the gauge, the frame counter and any start cutscene to it.</summary>
    public static RaceHudParts Build(Scene scene, Race_Manager race)
    {
        int cars = Math.Max(1, race.spawnPositions.Length);
        var hud = UiKit.Canvas(scene, "Race HUD", sortOrder: 20);
        // The HUD has nothing to focus; only the panels take the keyboard and gamepad.
        hud.KeyboardNavigation = false;
        var menus = UiKit.Canvas(scene, "Race Menus", sortOrder: 30);

        var raceUI = UiKit.Fill(hud.Owner, "Race UI").Owner;
        var (position, lap) = BuildPlaceLines(raceUI);
        var clock = BuildClock(raceUI);
        var (noticePanel, notice) = BuildNotice(raceUI);
        var (standings, rows, highlights) = BuildStandings(raceUI, cars);
        var gauge = BuildGauge(raceUI);
        var nitro = BuildNitro(raceUI);
        var (fpsPanel, fps) = BuildFps(hud.Owner);
        var touch = BuildTouch(hud.Owner, race);
        var countdown = BuildCountdown(hud.Owner);
        var start = BuildStartPanel(menus.Owner, cars);
        var banner = BuildBanner(menus.Owner);
        var settings = SettingsPanel.Build(menus.Owner);
        var settingsButton = SettingsPanel.AddOpenButton(start.Panel, settings, start.Button);
        // Start and Settings side by side as one centred pair, apart enough for the focus ring between them.
        start.Button.At(new Vector2(0.5f, 0), new Vector2(-83, 38), new Vector2(280, 64), new Vector2(0.5f, 0));
        settingsButton.At(new Vector2(0.5f, 0), new Vector2(73, 38), new Vector2(150, 64), new Vector2(0, 0));

        var parts = new RaceHudParts
        {
            Hud = hud, Menus = menus, RaceUI = raceUI, Standings = standings, StandingRows = rows, StandingHighlights = highlights,
            Position = position, Lap = lap, Clock = clock, NoticePanel = noticePanel, Notice = notice, Speed = gauge.Speed, Gear = gauge.Gear, RevFill = gauge.Fill,
            Needle = gauge.Needle, NitroFill = nitro, FpsPanel = fpsPanel, Fps = fps, Countdown = countdown,
            StartPanel = start.Panel, StartButton = start.Button, ResultHeader = start.Result, PanelTitle = start.Title,
            PanelRows = start.Rows, PanelMarks = start.Marks, PanelPlaces = start.Places, Awards = start.Awards, Verdict = start.Verdict, Coins = start.Coins, Banner = banner.Banner, BannerTitle = banner.Title,
            BannerDetail = banner.Detail, SkipButton = banner.Skip, Settings = settings, SettingsButton = settingsButton, Touch = touch,
        };
        Bind(scene, race, parts);
        AddLapsMapAndMirror(scene, race, parts);
        return parts;
    }

    static void Bind(Scene scene, Race_Manager race, RaceHudParts p)
    {
        race.playerInfo = p.Position;
        race.lapInfo = p.Lap;
        race.racerInfo = p.StandingRows.Select(t => (Text?)t).ToArray();
        race.raceUI = p.RaceUI;
        race.positionUI = p.Standings;
        race.startUI = p.StartPanel;
        // The result is the same panel turned round: the binding swaps the start button for the result header.
        race.raceFinishUI = p.StartPanel;
        race.panelRows = p.PanelRows.Length;
        p.StartButton.OnClick.AddListener(race.StartRace_Button);

        var clock = p.RaceUI.AddComponent<Timer>();
        clock.timerLabel = p.Clock;
        // The clock counts from the moment the cars are let go, not through the countdown: the binding switches
        // it on then, and a clock starts counting when it is first switched on.
        clock.Enabled = false;

        var notice = p.RaceUI.AddComponent<Race_Notice>();
        notice.label = p.Notice;
        notice.panel = p.NoticePanel;
        p.RaceUI.AddComponent<WrongWay_Warning>();

        var rpm = p.RaceUI.AddComponent<RPM>();
        rpm.rpmSlider = p.RevFill;
        rpm.radialImage = p.RevFill;
        rpm.targetObject = p.Needle;
        rpm.speed = p.Speed;
        rpm.gear = p.Gear;

        var fps = p.Hud.Owner.AddComponent<FPSCounter>();
        fps.text = p.Fps;
        fps.panel = p.FpsPanel;

        var counter = scene.FindFirst<Start_Counter>(includeInactive: true);
        if (counter != null)
        {
            // The countdown's own placeholders are not on any canvas; these are.
            foreach (var old in new[] { counter.counter_0, counter.counter_1, counter.counter_2, counter.counter_3 })
                if (old != null && !p.Countdown.Contains(old)) scene.Runtime.Destroy(old);
            counter.counter_0 = p.Countdown[0];
            counter.counter_1 = p.Countdown[1];
            counter.counter_2 = p.Countdown[2];
            counter.counter_3 = p.Countdown[3];
        }

        var binding = p.Menus.Owner.AddComponent<RaceHudBinding>();
        binding.Race = race;
        binding.Parts = p;
        BindConsequences(scene, race, p);
        BindCutscene(scene, p);

        p.RaceUI.Hide();
        p.StartPanel.Hide();
        p.ResultHeader.Hide();
    }

    /// <summary>Gives a start cutscene in the scene (if any) the banner, its texts and the skip button.</summary>
    static void BindCutscene(Scene scene, RaceHudParts p)
    {
        var cutscene = scene.FindFirst<Start_Cutscene>(includeInactive: true);
        p.Banner.Hide();
        p.SkipButton.Owner.Hide();
        if (cutscene == null) return;
        cutscene.banner = p.Banner;
        cutscene.skipButton = p.SkipButton.Owner;
        cutscene.trackName = p.BannerTitle;
        cutscene.detailInfo = p.BannerDetail;
        p.SkipButton.OnClick.AddListener(cutscene.Skip_Cutscene);
    }

    static (Text Position, Text Lap) BuildPlaceLines(SceneObject root)
    {
        var panel = UiKit.Panel(root, "Place", new Vector2(0, 1), new Vector2(Margin, -Margin), new Vector2(300, 112));
        panel.RectTransform.Pivot = new Vector2(0, 1);
        var position = UiKit.Label(panel.Owner, "Position Info", "Pos : 1 / 1", 44f, TextAnchor.UpperLeft, bold: true);
        position.RectTransform.Stretch(Vector2.Zero, Vector2.One, 22, 0, 16, 12);
        var lap = UiKit.Label(panel.Owner, "Lap Info", "Lap : 1 / 1", 30f, TextAnchor.LowerLeft, UiKit.AccentBright, bold: true);
        lap.RectTransform.Stretch(Vector2.Zero, Vector2.One, 22, 12, 16, 0);
        return (position, lap);
    }

    static Text BuildClock(SceneObject root)
    {
        var panel = UiKit.Panel(root, "Clock", new Vector2(0.5f, 1), new Vector2(0, -Margin), new Vector2(250, 64));
        panel.RectTransform.Pivot = new Vector2(0.5f, 1);
        var label = UiKit.Label(panel.Owner, "Time", "00 : 00 : 00", 32f, TextAnchor.MiddleCenter, bold: true);
        return label;
    }

    static readonly Color NoticeColor = Color.FromHex(0xFF5A4A);

    static (SceneObject Panel, Text Text) BuildNotice(SceneObject root)
    {
        var panel = UiKit.Panel(root, "Notice", new Vector2(0.5f, 1), new Vector2(0, -Margin - 64 - 14), new Vector2(420, 58));
        panel.RectTransform.Pivot = new Vector2(0.5f, 1);
        panel.BorderColor = NoticeColor.WithAlpha(0.8f);
        panel.BorderWidth = 2f;
        panel.RaycastTarget = false;
        var text = UiKit.Label(panel.Owner, "Text", "", 30f, TextAnchor.MiddleCenter, NoticeColor, bold: true);
        panel.Owner.Hide();
        return (panel.Owner, text);
    }

    static (SceneObject Panel, Text[] Rows, Image[] Highlights) BuildStandings(SceneObject root, int cars)
    {
        float height = 52 + cars * RowHeight + 14;
        var panel = UiKit.Panel(root, "Standings", new Vector2(0, 1), new Vector2(Margin, -Margin - 112 - 14), new Vector2(300, height));
        panel.RectTransform.Pivot = new Vector2(0, 1);
        var title = UiKit.Label(panel.Owner, "Title", "STANDINGS", UiKit.SmallSize, TextAnchor.UpperLeft, UiKit.Accent, bold: true);
        title.RectTransform.Stretch(Vector2.Zero, Vector2.One, 22, 0, 16, 16);
        var rows = new Text[cars];
        var marks = new Image[cars];
        for (int i = 0; i < cars; i++)
        {
            var row = UiKit.Rect(panel.Owner, "Row " + (i + 1), new Vector2(0, 1), new Vector2(10, -52 - i * RowHeight),
                new Vector2(280, RowHeight - 4), new Vector2(0, 1)).Owner;
            var mark = row.AddComponent<Image>();
            mark.Color = Color.Clear;
            mark.CornerRadius = 9f;
            mark.RaycastTarget = false;
            marks[i] = mark;
            // The race manager writes "   1   |   Name"; the leading spaces give the row its indent.
            rows[i] = UiKit.Label(row, "Racer Info", "", 22f);
            rows[i].RectTransform.Stretch(Vector2.Zero, Vector2.One, 0, 0, 8, 0);
            rows[i].ShrinkToFit = true;
        }
        return (panel.Owner, rows, marks);
    }

    static Image BuildNitro(SceneObject root)
    {
        var panel = UiKit.Panel(root, "Nitro", new Vector2(1, 0), new Vector2(-Margin - 270 - 16, Margin), new Vector2(250, 64));
        panel.RectTransform.Pivot = new Vector2(1, 0);
        var label = UiKit.Label(panel.Owner, "Label", "NITRO", UiKit.SmallSize, TextAnchor.MiddleLeft, UiKit.MutedText, bold: true);
        label.RectTransform.Stretch(Vector2.Zero, Vector2.One, 18, 0, 0, 0);
        var track = UiKit.Rect(panel.Owner, "Bar", new Vector2(1, 0.5f), new Vector2(-18, 0), new Vector2(140, 18), new Vector2(1, 0.5f)).Owner;
        var trackImg = track.AddComponent<Image>();
        trackImg.Color = new Color(1, 1, 1, 0.14f); trackImg.CornerRadius = 9; trackImg.RaycastTarget = false;
        var fill = UiKit.Fill(track, "Fill").Owner.AddComponent<Image>();
        fill.Color = new Color(0.35f, 0.75f, 1f);
        fill.CornerRadius = 9; fill.RaycastTarget = false;
        fill.Type = ImageType.Filled; fill.FillMethod = FillMethod.Horizontal; fill.FillOrigin = FillOrigin.Left;
        fill.FillAmount = 1f;
        return fill;
    }

    static (SceneObject Panel, Text Text) BuildFps(SceneObject root)
    {
        var panel = UiKit.Panel(root, "FPS", new Vector2(1, 1), new Vector2(-Margin, -Margin), new Vector2(130, 44));
        panel.RectTransform.Pivot = new Vector2(1, 1);
        var text = UiKit.Label(panel.Owner, "Text", "", UiKit.SmallSize, TextAnchor.MiddleCenter, UiKit.MutedText, bold: true);
        return (panel.Owner, text);
    }
}
