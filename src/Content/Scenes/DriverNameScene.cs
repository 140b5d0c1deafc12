/*
 * Builds the opening scene and starts its sounds without holding up the first frame. Build lays
 * out the name card and a loading screen, then wires both into a DriverName component, which joins
 * the scene only after its references are set. A separate SoundsWhenReady component fetches the
 * sound bank on a background task and polls it from Update, then adds the music and hooks a click
 * sound to the scene's buttons. Logo is shared by the name screen and the loading screen.
 */
using System.Numerics;
using Korvane.Content.Sounds;
using Korvane.Content.Sprites;
using Korvane.Content.UI;
using Korvane.Engine;
using Korvane.Engine.Audio;
using Korvane.Engine.Rendering;
using Korvane.Engine.UI;

namespace Korvane.Content.Scenes;

/// <summary>
/// The scene the game opens on: the driver-name screen of the very first run, or straight away the loading
/// screen on the way to the garage. The game's sounds are made meanwhile, so the garage does not wait for them.
/// </summary>
public static class DriverNameScene
{
    public const string Name = "DriverName";

    /// <summary>
    /// Rules spells out the limit of 16 in words, while the text field takes its limit from
    /// DriverName.MaxNameLength, so a change to one needs the other.
    /// </summary>
    public const string Welcome = "Welcome, driver", Prompt = "Your name goes on the standings of every race.",
        Placeholder = "Driver name", Hint = "Type a name to start", Rules = "Letters, digits and punctuation (A–Z, 0–9), up to 16 characters";

    public static void Build(Scene scene)
    {
        SoundBank.Prepare();
        var canvas = UiKit.Canvas(scene, "Driver Name UI", sortOrder: 10);
        var root = canvas.Owner;
        GarageUi.Background(root, "Background");
        Logo(root, new Vector2(0, -96), 1f);

        // The card and the rules line hang under this object, so hiding it removes them together,
        // while the background, logo and key hints under the root stay.
        var screen = UiKit.Fill(root, "Name Screen").Owner;
        var card = UiKit.Panel(screen, "Card", new Vector2(0.5f, 0.5f), new Vector2(0, -52), new Vector2(640, 330));
        card.Color = UiKit.PanelColor.WithAlpha(0.92f);
        var title = UiKit.Label(card.Owner, "Title", Welcome, UiKit.TitleSize, TextAnchor.UpperCenter, bold: true);
        title.RectTransform.Stretch(Vector2.Zero, Vector2.One, 28, 0, 28, 30);
        var prompt = UiKit.Label(card.Owner, "Prompt", Prompt, 23f, TextAnchor.UpperCenter, UiKit.MutedText);
        prompt.RectTransform.Stretch(Vector2.Zero, Vector2.One, 28, 0, 28, 86);

        var field = UiKit.TextField(card.Owner, "Driver Name Field", Placeholder, DriverName.MaxNameLength)
            .At(new Vector2(0.5f, 0.5f), new Vector2(0, 2), new Vector2(480, 64));
        var hint = UiKit.Label(card.Owner, "Name Hint", Hint, UiKit.SmallSize, TextAnchor.MiddleCenter, UiKit.AccentBright);
        hint.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -50), new Vector2(480, 30));
        // The handler is empty because the DriverName it has to call does not exist yet;
        // Start_Game is attached further down.
        var start = UiKit.Button(card.Owner, "Start Button", "Start", () => { }, primary: true, icon: GarageIcons.Play)
            .At(new Vector2(0.5f, 0), new Vector2(0, 30), new Vector2(260, 64), new Vector2(0.5f, 0));
        var rules = UiKit.Label(screen, "Rules", Rules, 19f, TextAnchor.MiddleCenter, UiKit.MutedText);
        rules.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -246), new Vector2(900, 30));
        var keys = UiKit.Label(root, "Keys", "Enter  start        Tab  next", 18f, TextAnchor.MiddleCenter, new Color(1, 1, 1, 0.4f));
        keys.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 30), new Vector2(600, 28));

        var loading = GarageUi.Loading(scene, "Loading");
        // The map is not used on this loading screen. The logo is added instead, and the title and
        // detail lines are moved to suit it.
        loading.Map.Owner.Hide();
        Logo(loading.Root, new Vector2(0, -150), 1f);
        loading.Title.RectTransform.AnchoredPosition = new Vector2(0, -30);
        loading.Detail.RectTransform.AnchoredPosition = new Vector2(0, -78);
        // The stored name is read when the callback runs, not while the scene is built, so a name
        // typed in the meantime can appear. An empty name leaves the detail line blank.
        loading.Root.AddComponent<FillOnShow>().Fill = () =>
        {
            string driver = SecureStashbook.GetString("Player_Name");
            loading.Title.Value = "Opening the garage";
            loading.Detail.Value = driver.Length > 0 ? "Driver  " + driver : "";
        };

        // Built asleep and woken with its parts in place: on a later run it moves on the moment it wakes.
        var driver = new SceneObject("Driver Name");
        var name = driver.AddComponent<DriverName>();
        name.driverName = field;
        name.loading = loading.Root;
        name.nameScreen = screen;
        name.startButton = start;
        name.nameHint = hint.Owner;
        start.OnClick.AddListener(name.Start_Game);
        scene.Add(driver);

        var clicks = scene.Create("UI Sounds").AddComponent<AudioSource>();
        // This source only serves one-shot clicks, so it must not play by itself, and a spatial
        // blend of 0 keeps the clicks equally loud wherever the camera is.
        clicks.PlayOnAwake = false;
        clicks.Volume = SceneSounds.ClickVolume;
        clicks.SpatialBlend = 0f;
        scene.Create("Sounds When Ready").AddComponent<SoundsWhenReady>().Clicks = clicks;
    }

    /// <summary>The game's name: "KORVANE" large over an accent rule and "RACING", hung from the top centre.</summary>
    public static SceneObject Logo(SceneObject parent, Vector2 position, float scale)
    {
        // Scale applies to sizes, font sizes and inner offsets, but not to position: at 0.5 the
        // block is 350 by 70 and the rule sits 46 below its top. The shadow offset and corner
        // radius also stay fixed.
        var block = UiKit.Rect(parent, "Logo", new Vector2(0.5f, 1), position, new Vector2(700, 140) * scale, new Vector2(0.5f, 1)).Owner;
        var word = UiKit.Label(block, "Name", "KORVANE", 76f * scale, TextAnchor.UpperCenter, bold: true);
        word.RectTransform.Stretch(Vector2.Zero, Vector2.One, 0, 0, 0, 0);
        word.ShadowOffset = new Vector2(0, -4);
        var rule = UiKit.Rect(block, "Rule", new Vector2(0.5f, 1), new Vector2(0, -92 * scale), new Vector2(300, 5) * scale).Owner.AddComponent<Image>();
        rule.Color = UiKit.Accent; rule.CornerRadius = 2; rule.RaycastTarget = false;
        var racing = UiKit.Label(block, "Racing", "R A C I N G", 24f * scale, TextAnchor.UpperCenter, UiKit.Accent, bold: true);
        racing.RectTransform.Stretch(Vector2.Zero, Vector2.One, 0, 0, 0, 106 * scale);
        return block;
    }
}

/// <summary>
/// Starts the music and gives the buttons their click once the game's sounds are made: the first scene shows at
/// once instead of waiting for them.
/// </summary>
internal sealed class SoundsWhenReady : Component
{
    Task<SoundBank>? _bank;
    public AudioSource? Clicks;

    /// <summary>
    /// Reading SoundBank.Game may have to wait for the sounds, so it happens on a pool thread and
    /// the scene keeps drawing.
    /// </summary>
    protected override void Start() => _bank = Task.Run(() => SoundBank.Game);

    protected override void Update()
    {
        // Also returns while the task is null. IsCompleted is true for a failed task too, hence
        // the separate success test below.
        if (_bank is not { IsCompleted: true } ready) return;
        _bank = null;
        // Switched off before anything is added, so the music and the click listeners are set up
        // once, not again each frame.
        Enabled = false;
        // Reading Result of a failed task would throw here; instead the scene carries on without
        // music or clicks.
        if (!ready.IsCompletedSuccessfully) return;
        var bank = ready.Result;
        SceneSounds.AddMusic(Owner.Scene!, bank);
        if (Clicks == null) return;
        var click = bank.ButtonClick;
        // Inactive buttons are included so that those on hidden screens click once shown. Buttons
        // created after this moment get no click sound.
        foreach (var button in Owner.Scene!.FindAll<Button>(includeInactive: true)) button.OnClick.AddListener(() => Clicks.PlayOneShot(click));
    }
}
