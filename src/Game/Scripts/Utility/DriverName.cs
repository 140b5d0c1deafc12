using System.Collections;
using System.Text;
using Korvane.Engine;
using Korvane.Engine.Input;
using Korvane.Engine.UI;

namespace Korvane;

/// <summary>
/// The first scene: readies the preference store before anything reads it, asks for the driver's name on the
/// very first run, and moves on to the garage (at once on every later run) behind the loading screen.
/// </summary>
public class DriverName : Component
{
    /// <summary>Longest name kept: the standings row has room for this many characters.</summary>
    public const int MaxNameLength = 16;

    public TextField? driverName;
    public string garageName = "Garage";
    public SceneObject? loading;
    /// <summary>Seconds of scaled time between showing the loading screen and loading the garage.</summary>
    public float delay = 3f;
    /// <summary>The name screen: shown only while the first run waits for a name.</summary>
    public SceneObject? nameScreen;
    /// <summary>Pressable only while the typed name can be kept.</summary>
    public Button? startButton;
    /// <summary>Says what is missing while the start button cannot be pressed.</summary>
    public SceneObject? nameHint;

    bool starting;

    protected override void Awake()
    {
        // The only place the store is made ready: before anything else touches a stored value.
        SecureStashbook.Init();
        if (!Needs_Name())
        {
            nameScreen?.Hide();
            StartSequence(Start_Game_Sequence());
        }
    }

    protected override void Start()
    {
        if (starting || driverName == null) return;
        // A first run cut short after the name keeps the name typed then.
        driverName.SetTextWithoutNotify(Keepable_Name(SecureStashbook.GetString("Player_Name")));
        driverName.OnValueChanged.AddListener(Refuse_Unkeepable);
        driverName.OnEndEdit.AddListener(_ =>
        {
            // Enter in the field is the start button; Escape and Tab only leave the field.
            var input = Runtime.Input;
            if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.KeypadEnter)) Start_Game();
        });
        driverName.ActivateInputField();
        Refresh_Start_Button();
    }

    protected override void Update() => Refresh_Start_Button();

    static bool First_Run_Done() => SecureStashbook.GetInt("FirstRun") == 3;

    // A run that began on a track (named on the command line) stores the other first-run values but no name: the
    // name is still asked for once.
    static bool Needs_Name() => !First_Run_Done() || !SecureStashbook.HasKey("Player_Name");

    /// <summary>The start button: stores the typed name (on the first run) and goes on to the garage. A blank name is refused.</summary>
    public void Start_Game()
    {
        if (starting) return;
        if (Needs_Name() && !Name_Is_Valid(driverName?.Text ?? ""))
        {
            nameHint?.Show();
            driverName?.ActivateInputField();
            return;
        }
        StartSequence(Start_Game_Sequence());
    }

    IEnumerator Start_Game_Sequence()
    {
        starting = true;
        if (Needs_Name()) SecureStashbook.SetString("Player_Name", (driverName?.Text ?? "").Trim());
        if (startButton != null) startButton.Interactable = false;
        loading?.Show();
        yield return Wait.Seconds(delay);
        Runtime.Scenes.LoadInBackground(garageName);
    }

    /// <summary>True for a name worth storing: something besides spaces.</summary>
    public static bool Name_Is_Valid(string name) => name.Trim().Length > 0;

    /// <summary>
    /// What of a typed name the store can keep: it writes text as ASCII, so only printable ASCII characters stay
    /// (anything else would come back as "?"), at most <see cref="MaxNameLength"/> of them.
    /// </summary>
    public static string Keepable_Name(string typed)
    {
        var sb = new StringBuilder(Math.Min(typed.Length, MaxNameLength));
        foreach (char c in typed)
        {
            if (c < ' ' || c > '~') continue;
            sb.Append(c);
            if (sb.Length == MaxNameLength) break;
        }
        return sb.ToString();
    }

    void Refuse_Unkeepable(string typed)
    {
        string kept = Keepable_Name(typed);
        if (kept != typed) driverName?.SetTextWithoutNotify(kept);
    }

    void Refresh_Start_Button()
    {
        if (starting) return;
        bool valid = Name_Is_Valid(driverName?.Text ?? "");
        if (startButton != null) startButton.Interactable = valid;
        // The hint says why the button is off for as long as it is.
        nameHint?.SetActive(!valid);
    }
}
