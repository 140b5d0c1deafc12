using System.Globalization;
using Korvane.Engine;
using Korvane.Engine.Audio;
using Korvane.Engine.Input;
using Korvane.Engine.UI;

namespace Korvane;

/// <summary>
/// The garage's housekeeping: the first-run defaults, the frame-rate cap, the coin total, the buttons' generic
/// operations (show, hide, toggle, load a scene, open a link, click, quit) and the garage keys.
/// </summary>
public class MainUtility : Component
{
    /// <summary>Frame-rate cap, applied and stored as "Target FPS" every time the garage opens.</summary>
    public int targetFPS = 60;
    /// <summary>Not used.</summary>
    public CarSelect? carSelect;
    public AudioSource? clickSound;
    public SceneObject? Loading;
    public SceneObject? exitMenu;
    /// <summary>Coins given on the first run.</summary>
    public int startingScore = StartingScore;
    public Text? totalCoinsText;
    /// <summary>
    /// Asked first when Escape (or the gamepad's B) is pressed: closes the garage's open window or panel and
    /// returns true. Only when nothing was open does the key open or close the exit menu.
    /// </summary>
    public Func<bool>? stepBack;

    /// <summary>What a first run stores, in the order it is stored; "FirstRun" comes last, so a set-up cut short is repeated in full.</summary>
    public static IReadOnlyList<(string Key, object Value)> FirstRun_Defaults(int screenWidth, int screenHeight, int startingScore)
    {
        var list = new List<(string, object)>
        {
            ("OriginalX", screenWidth), ("OriginalY", screenHeight), ("ResQuality", 1), ("Difficulty Level", 0), ("ControlType", 0),
            ("QualityLevel", 1), ("accelSensibility", 100f), ("SteeringWheelSens", 250f), ("CarColor0", 0), ("Music", 0.7f),
            ("ShowPositionUI", 3), ("Car0", 3), ("Car1", 3), ("Level0", 3), ("Level7", 3),
        };
        for (int n = 0; n <= 10; n++) list.Add(("Award_Level_" + n, 3));
        list.Add(("TotalScores", startingScore));
        list.Add(("Dynamic Camera", 1));
        list.Add(("Show FPS", 0));
        list.Add(("FirstRun", 3));
        return list;
    }

    protected override void Awake()
    {
        // A garage opened directly (a scene named on the command line) never passed the first scene.
        if (!SecureStashbook.isInitialized()) SecureStashbook.Init();
        Runtime.Audio.ListenerVolume = 1f;
        Time.TimeScale = 1f;
        SecureStashbook.SetInt("Target FPS", targetFPS);
        Runtime.Application.TargetFrameRate = targetFPS;
        // The garage repeats a set-up cut short in full.
        Ensure_FirstRun_Defaults(Runtime, startingScore, keepStored: false);
        // "ResQuality" asked for a full-screen resolution change here. On the desktop the window's size and mode
        // are the player's; the stored factor waits for the renderer's render scale and changes nothing meanwhile.
    }

    protected override void Start() => Update_Coins_Text();

    /// <summary>The coins a first run starts with.</summary>
    public const int StartingScore = 1400;

    /// <summary>
    /// Stores the first-run defaults (with <paramref name="keepStored"/> only those not stored yet) unless a run
    /// already has: the garage on its way in, and any other scene opened first (a track named on the command
    /// line), so that every scene sees the same store.
    /// </summary>
    public static void Ensure_FirstRun_Defaults(Runtime runtime, int startingScore = StartingScore, bool keepStored = true)
    {
        if (!SecureStashbook.isInitialized()) SecureStashbook.Init();
        if (SecureStashbook.GetInt("FirstRun") == 3) return;
        var app = runtime.Application;
        foreach (var (key, value) in FirstRun_Defaults(app.ScreenWidth, app.ScreenHeight, startingScore))
        {
            // Outside the garage a value already stored is kept: a race opened first fills only the gaps.
            if (keepStored && key != "FirstRun" && SecureStashbook.HasKey(key)) continue;
            if (value is float f) SecureStashbook.SetFloat(key, f);
            else SecureStashbook.SetInt(key, (int)value);
        }
    }

    /// <summary>Shows the stored coins in <see cref="totalCoinsText"/>, when it is set.</summary>
    public void Update_Coins_Text()
    {
        if (totalCoinsText != null) totalCoinsText.Value = CoinText.Of(SecureStashbook.GetInt("TotalScores"));
    }

    protected override void Update()
    {
        var input = Runtime.Input;
        var events = EventSystem.For(Runtime);
        // Keys typed into a field, or closing an open list, are the field's and the list's.
        if (events.IsTextInputActive || events.Expanded != null) return;

        if (input.GetKeyDown(Key.Escape) || input.GetGamepadButtonDown(GamepadButton.B))
        {
            if (stepBack?.Invoke() != true) ToggleObject(exitMenu);
        }
        // The wipe and the free coins are for testing a build, not for players.
        if (!Runtime.Application.DebugTools) return;
        if (input.GetKeyDown(Key.H))
        {
            SecureStashbook.DeleteAll();
            Runtime.Log.Info("SecureStashbook.DeleteAll ();");
            // The wipe took the cipher's stored part with it: a new one is made now, so whatever is written from
            // here on still reads back after a restart.
            SecureStashbook.Init();
        }
        if (input.GetKeyDown(Key.E)) SecureStashbook.SetInt("Coins", SecureStashbook.GetInt("Coins") + 14000);
    }

    public void Exit() => Runtime.Application.Quit();

    public void SetTrue(SceneObject? target) => target?.Show();

    public void SetFalse(SceneObject? target) => target?.Hide();

    public void ToggleObject(SceneObject? target) => target?.SetActive(!target.ActiveSelf);

    /// <summary>Shows the loading screen and loads the named scene in the background.</summary>
    public void LoadLevel(string name)
    {
        Loading?.Show();
        Runtime.Scenes.LoadInBackground(name);
    }

    /// <summary>Opens a web link in the desktop's browser; anything but an http or https link is refused.</summary>
    public void OpenURL(string val) => Runtime.Application.OpenUrl(val);

    public void Click_Sound()
    {
        if (clickSound?.Clip != null) clickSound.PlayOneShot(clickSound.Clip);
    }
}
