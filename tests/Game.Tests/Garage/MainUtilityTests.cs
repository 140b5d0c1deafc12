/*
 * Checks what the garage's start-up component does with the saves, the time scale, the listener
 * volume and the keyboard. Utility adds the component to the scene and runs frames, so its start
 * is over when the call returns: saves and screen size have to be set before it, key presses after
 * it. SecureStashbook is static and works on the current runtime, so a rig has to exist before the
 * store is used. The rigs of a test share one temporary folder, which lets a second host read what
 * the first one saved.
 */
using Korvane.Engine;
using Korvane.Engine.Input;

namespace Korvane.Game.Tests.Garage;

public sealed class MainUtilityTests : IDisposable
{
    /// <summary>
    /// The Guid gives every test case its own folder, so no case starts from the saves of another.
    /// </summary>
    readonly string _folder = Path.Combine(Path.GetTempPath(), "korvane-garage-" + Guid.NewGuid().ToString("N"));
    readonly List<GarageRig> _rigs = new();

    GarageRig Rig(bool debug = false)
    {
        var rig = new GarageRig("Menu", _folder, debug);
        _rigs.Add(rig);
        return rig;
    }

    public void Dispose()
    {
        // Hosts are closed before their folder is deleted. The wipe test has already disposed its
        // rig by now, so GarageRig has to bear a second Dispose. A folder that cannot be removed
        // for I/O or access reasons is left behind without failing the test.
        foreach (var r in _rigs) r.Dispose();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    static MainUtility Utility(GarageRig rig, SceneObject? exitMenu = null)
    {
        // The object is filled before it joins the scene, so the exit menu and the coin label are
        // in place when the component starts.
        var o = new SceneObject("Main Utility");
        var u = o.AddComponent<MainUtility>();
        u.exitMenu = exitMenu;
        u.totalCoinsText = rig.Label("Coins");
        rig.Scene.Add(o);
        rig.Frames();
        return u;
    }

    /// <summary>
    /// FirstRun stands last because it marks the table as complete: a run broken off earlier leaves
    /// it unwritten, and the next start writes everything again. A new key therefore belongs
    /// somewhere before it.
    /// </summary>
    static readonly string[] Order =
    {
        "OriginalX", "OriginalY", "ResQuality", "Difficulty Level", "ControlType", "QualityLevel", "accelSensibility", "SteeringWheelSens",
        "CarColor0", "Music", "ShowPositionUI", "Car0", "Car1", "Level0", "Level7",
        "Award_Level_0", "Award_Level_1", "Award_Level_2", "Award_Level_3", "Award_Level_4", "Award_Level_5", "Award_Level_6",
        "Award_Level_7", "Award_Level_8", "Award_Level_9", "Award_Level_10",
        "TotalScores", "Dynamic Camera", "Show FPS", "FirstRun",
    };

    [Fact]
    public void The_first_run_writes_every_default_in_order_with_FirstRun_last()
    {
        var table = MainUtility.FirstRun_Defaults(1920, 1080, 1400);
        Assert.Equal(Order, table.Select(e => e.Key));

        var rig = Rig();
        // Set before Utility, because the start stores the screen size as OriginalX and OriginalY.
        rig.Runtime.Application.ScreenWidth = 1920;
        rig.Runtime.Application.ScreenHeight = 1080;
        var utility = Utility(rig);
        Assert.Equal(1920, SecureStashbook.GetInt("OriginalX"));
        Assert.Equal(1080, SecureStashbook.GetInt("OriginalY"));
        Assert.Equal(100f, SecureStashbook.GetFloat("accelSensibility"));
        Assert.Equal(0.7f, SecureStashbook.GetFloat("Music"));
        Assert.Equal(1400, SecureStashbook.GetInt("TotalScores"));
        for (int n = 0; n <= 10; n++) Assert.Equal(3, SecureStashbook.GetInt("Award_Level_" + n));
        Assert.Equal(3, SecureStashbook.GetInt("FirstRun"));
        // Target FPS is not in the table of defaults: it is rewritten on later starts too,
        // whatever the player has stored.
        Assert.Equal(60, SecureStashbook.GetInt("Target FPS"));
        Assert.Equal(60, rig.Runtime.Application.TargetFrameRate);
        Assert.Equal("1 400", utility.totalCoinsText!.Value);
        // The resolution factor is stored and left alone: the window keeps its size and mode.
        Assert.Null(rig.Runtime.Application.PendingResolution);
        Assert.False(rig.Runtime.Application.FullScreen);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(12)]
    [InlineData(29)]
    public void A_first_run_cut_short_is_repeated_in_full(int writtenBeforeTheCut)
    {
        var rig = Rig();
        var table = MainUtility.FirstRun_Defaults(1280, 720, 1400);
        // The table has 30 entries. Taking 0 writes nothing, 12 stops after Car0, and 29 stops
        // just short of FirstRun, the latest point at which a cut still counts as an unfinished
        // first run.
        foreach (var (key, value) in table.Take(writtenBeforeTheCut))
        {
            // Values are boxed: a float goes to SetFloat, and anything else must be a boxed int,
            // since the cast throws on other types.
            if (value is float f) SecureStashbook.SetFloat(key, f);
            else SecureStashbook.SetInt(key, (int)value);
        }
        // What the player did in between is put back to the defaults too: nothing is skipped because it is there.
        SecureStashbook.SetInt("Car0", 0);
        SecureStashbook.SetInt("TotalScores", 5);
        Utility(rig);
        foreach (var (key, value) in table)
        {
            if (value is float f) Assert.Equal(f, SecureStashbook.GetFloat(key));
            else Assert.Equal((int)value, SecureStashbook.GetInt(key));
        }
    }

    [Fact]
    public void A_later_start_keeps_what_the_player_has_and_rewrites_only_the_frame_cap()
    {
        var rig = Rig();
        // Leaves a complete set of saves with FirstRun in it, so the start below counts as a later
        // one. The values 99 and 30 differ from the usual 1400 and 60, which makes a rewrite
        // visible.
        GarageRig.WriteFirstRun();
        SecureStashbook.SetInt("TotalScores", 99);
        SecureStashbook.SetInt("Level3", 3);
        SecureStashbook.SetInt("Target FPS", 30);
        var utility = Utility(rig);
        Assert.Equal(99, SecureStashbook.GetInt("TotalScores"));
        Assert.Equal(3, SecureStashbook.GetInt("Level3"));
        Assert.Equal(60, SecureStashbook.GetInt("Target FPS"));
        Assert.Equal("99", utility.totalCoinsText!.Value);
    }

    [Fact]
    public void Opening_the_garage_undoes_a_race_left_paused()
    {
        var rig = Rig();
        // Frames still run at a time scale of 0, so the component can start and set it back to 1.
        rig.Runtime.Time.TimeScale = 0f;
        rig.Runtime.Audio.ListenerVolume = 0f;
        Utility(rig);
        Assert.Equal(1f, rig.Runtime.Time.TimeScale);
        Assert.Equal(1f, rig.Runtime.Audio.ListenerVolume);
    }

    // step back closes something, exit menu shown after Escape
    [Theory]
    [InlineData(null, true)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Escape_opens_the_exit_menu_only_when_there_was_nothing_to_step_back_from(bool? steppedBack, bool exitShown)
    {
        var rig = Rig();
        var exit = rig.Part("Exit Menu", shown: false);
        var utility = Utility(rig, exit);
        // With null no handler is set at all, while false is a handler that found nothing to
        // close; both let the exit menu open. Only true uses up the key press.
        if (steppedBack is { } answer) utility.stepBack = () => answer;
        rig.Runtime.Input.PressKey(Key.Escape);
        rig.Frames();
        Assert.Equal(exitShown, exit.ActiveSelf);
        if (!exitShown) return;
        // A tap is seen as down for one frame and up in the next.
        rig.Frames();
        rig.Runtime.Input.PressKey(Key.Escape);
        rig.Frames();
        Assert.False(exit.ActiveSelf);
    }

    [Fact]
    public void The_debug_keys_do_nothing_without_the_debug_tools()
    {
        var rig = Rig();
        Utility(rig);
        rig.Runtime.Input.PressKey(Key.H);
        rig.Runtime.Input.PressKey(Key.E);
        rig.Frames();
        // FirstRun still at 3 shows that H wiped nothing, and the missing Coins key below shows
        // that E added nothing.
        Assert.Equal(3, SecureStashbook.GetInt("FirstRun"));
        Assert.False(rig.Runtime.Prefs.HasKey("Coins"));
    }

    [Fact]
    public void E_adds_to_a_key_nothing_reads_so_no_coin_display_changes()
    {
        var rig = Rig(debug: true);
        var utility = Utility(rig);
        rig.Runtime.Input.PressKey(Key.E);
        // The second frame lets the first tap be released, so the next press counts as a new one.
        rig.Frames(2);
        rig.Runtime.Input.PressKey(Key.E);
        rig.Frames();
        // Two presses of 14000 each make 28000 under Coins, while the label is fed from
        // TotalScores and stays at 1 400.
        Assert.Equal(28000, SecureStashbook.GetInt("Coins"));
        Assert.Equal(1400, SecureStashbook.GetInt("TotalScores"));
        Assert.Equal("1 400", utility.totalCoinsText!.Value);
    }

    [Fact]
    public void H_wipes_the_saves_and_what_is_written_next_reads_back_after_a_restart()
    {
        var rig = Rig(debug: true);
        Utility(rig);
        SecureStashbook.SetInt("Level3", 3);
        rig.Runtime.Input.PressKey(Key.H);
        rig.Frames();
        Assert.Contains(rig.Host.Log.Entries, e => e.Message == "SecureStashbook.DeleteAll ();");
        Assert.False(rig.Runtime.Prefs.HasKey("FirstRun"));
        Assert.False(rig.Runtime.Prefs.HasKey("Level3"));

        // Player_Name is not among the first-run defaults, so the start below leaves it alone and
        // it can show that a write after the wipe lasts.
        SecureStashbook.SetString("Player_Name", "After the wipe");
        // The garage opened again in the same run writes the first run's defaults again.
        Utility(rig);
        Assert.Equal(3, SecureStashbook.GetInt("FirstRun"));
        // Saved and closed before the second host opens the same folder, so that host reads what
        // is on disk.
        rig.Runtime.Prefs.Save();
        rig.Dispose();

        using var next = new HeadlessHost(dataDirectory: _folder);
        // The static store follows the current runtime, so the new host is made current before
        // Init loads its saves.
        next.Runtime.MakeCurrent();
        SecureStashbook.Init();
        Assert.Equal("After the wipe", SecureStashbook.GetString("Player_Name"));
        Assert.Equal(1400, SecureStashbook.GetInt("TotalScores"));
    }

    [Fact]
    public void Garage_keys_stand_aside_while_a_name_is_typed()
    {
        var rig = Rig();
        var exit = rig.Part("Exit Menu", shown: false);
        Utility(rig, exit);
        var field = rig.Scene.Create("Field").AddComponent<Engine.UI.TextField>();
        rig.Frames();
        // An active text field owns the keyboard: Escape then belongs to the typing, and the exit
        // menu stays shut.
        field.ActivateInputField();
        rig.Runtime.Input.PressKey(Key.Escape);
        rig.Frames();
        Assert.False(exit.ActiveSelf);
    }
}
