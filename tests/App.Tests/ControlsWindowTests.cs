/*
 * Types real keystrokes into a real window with xdotool while the game runs in it. The window run
 * holds the test's thread, so a second thread does the typing and follows the game through a
 * watcher component, which copies the game's state into fields on each update. When the typist is
 * done, or has given up, it sets Done and the watcher quits the game. The test then joins the
 * typist and asserts on the stored bindings or on the car's speed.
 */
using System.Diagnostics;
using Korvane.Content.Scenes;
using Korvane.Engine;
using Korvane.Engine.Input;
using Korvane.Engine.Raylib;
using Korvane.Engine.UI;

namespace Korvane.App.Tests;

/// <summary>
/// The controls screen in a real window with keystrokes only, and a rebound key driving a car in a race.
/// </summary>
[Collection("Window")]
public class ControlsWindowTests
{
    /// <summary>What the typing thread waits on: the focused control's name and the controls screen's state.</summary>
    sealed class Watcher : Component
    {
        /// <summary>
        /// Written by the game's thread and read by the typing thread. Volatile makes each new
        /// value visible to the other side, and an empty string stands for nothing selected.
        /// </summary>
        volatile string _selected = "";
        volatile string _waiting = "";
        volatile bool _controlsOpen, _settingsOpen;
        public string Selected => _selected;
        public string Waiting => _waiting;
        public bool ControlsOpen => _controlsOpen;
        public bool SettingsOpen => _settingsOpen;
        /// <summary>
        /// Goes the other way: the typist sets it, and the next Update quits the game, so the run
        /// ends well before its time limit.
        /// </summary>
        public volatile bool Done;

        protected override void Update()
        {
            _selected = EventSystem.For(Runtime).Selected?.Owner.Name ?? "";
            var settings = Runtime.FindFirst<SettingsMenu>(includeInactive: true);
            _settingsOpen = settings?.IsOpen == true;
            _controlsOpen = settings?.controls?.IsOpen == true;
            // Action and slot in one text, such as "Throttle 0", and empty while no slot waits for
            // a key.
            _waiting = settings?.controls?.Waiting is { } w ? $"{w.Action} {w.Slot}" : "";
            if (Done) Runtime.Application.Quit();
        }
    }

    /// <summary>
    /// Polls every 40 ms for up to 60 s. The pause after success gives the game some frames to
    /// settle before the next keystroke. A timeout throws on the typing thread, where it must be
    /// caught, because an unhandled exception there would end the whole test process.
    /// </summary>
    static void Until(Func<bool> condition, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(60)) throw new TimeoutException("never " + what);
            Thread.Sleep(40);
        }
        Thread.Sleep(150);
    }

    /// <summary>
    /// The --sync search waits for a window with this title to appear, so it can be called before
    /// the window is up. If several match, the first is used.
    /// </summary>
    static string FocusWindow(string title)
    {
        string id = Xdotool.Run($"search --sync --name \"{title}\"").Split('\n')[0].Trim();
        Xdotool.Run($"windowfocus --sync {id}");
        Xdotool.Run($"mousemove --window {id} 4 4");
        return id;
    }

    /// <summary>Tabs on until <paramref name="name"/> has the focus.</summary>
    static void TabTo(Watcher w, string name)
    {
        // At most 40 presses, so a name that is never reached cannot loop for ever. The pause lets
        // the watcher report the new focus; without it, the loop could tab past its target.
        for (int i = 0; i < 40 && w.Selected != name; i++)
        {
            Xdotool.Run("key Tab");
            Thread.Sleep(120);
        }
        // The text is built when the loop ends, so a failure names the control where the tabbing
        // stopped.
        Until(() => w.Selected == name, $"reached {name} (at {w.Selected})");
    }

    [SkippableFact]
    public void Keys_alone_open_the_controls_screen_rebind_the_throttle_and_step_back_out()
    {
        TestWindow.RequireDisplay();
        Skip.IfNot(Xdotool.Available(), "needs xdotool to type");
        const string title = "Korvane controls walk";
        using var host = new HeadlessHost(frameTime: 1f / 30f);
        SecureStashbook.Init();
        SecureStashbook.SetString("Player_Name", "Ada");
        SecureStashbook.SetInt("FirstRun", 3);
        SceneCatalog.RegisterAll(host.Runtime.Scenes);
        host.Runtime.Scenes.LoadNow(GarageScene.Name);
        host.Runtime.Application.Title = title;
        var watcher = host.Runtime.Scenes.Persistent.Create("Watcher").AddComponent<Watcher>();
        host.Frames(2);

        // Set on the typing thread and read after the join, so the assertion fails on the test's
        // own thread.
        string? failure = null;
        var typist = new Thread(() =>
        {
            try
            {
                FocusWindow(title);
                Until(() => watcher.Selected == "Race Button", "focused Race");
                TabTo(watcher, "Settings Button");
                Xdotool.Run("key Return");
                Until(() => watcher.SettingsOpen, "opened the settings");
                TabTo(watcher, "Controls Button");
                Xdotool.Run("key Return");
                // Waits for the focus as well as the screen, since the next Return acts on
                // whatever is selected.
                Until(() => watcher.ControlsOpen && watcher.Selected == "Throttle Slot 0", "opened the controls on the throttle");
                // Escape while waiting cancels, and leaves the screen open.
                Xdotool.Run("key Return");
                Until(() => watcher.Waiting == "Throttle 0", "waited for the throttle's key");
                // The first Escape has to end the capture only; a later one, with no slot waiting,
                // closes the screen.
                Xdotool.Run("key Escape");
                Until(() => watcher.Waiting == "" && watcher.ControlsOpen, "cancelled");
                Xdotool.Run("key Return");
                Until(() => watcher.Waiting == "Throttle 0", "waited again");
                Xdotool.Run("key k");
                Until(() => watcher.Waiting == "", "took K");
                // Down to the brake's first slot; Space is the hand brake's, so the two swap.
                Xdotool.Run("key Down");
                Until(() => watcher.Selected == "Brake Slot 0", "moved to the brake");
                Xdotool.Run("key Return");
                Until(() => watcher.Waiting == "Brake 0", "waited for the brake's key");
                Xdotool.Run("key space");
                Until(() => watcher.Waiting == "", "took Space");
                Xdotool.Run("key Escape");
                // Closing must also give the focus back to the button that opened the screen, or
                // keys alone could not go on from there.
                Until(() => !watcher.ControlsOpen && watcher.SettingsOpen && watcher.Selected == "Controls Button", "closed the controls");
                Xdotool.Run("key Escape");
                Until(() => !watcher.SettingsOpen, "closed the settings");
            }
            catch (TimeoutException e) { failure = e.Message; }
            finally { watcher.Done = true; }
        }) { IsBackground = true };
        // Started first because Run does not return until the game quits; the typist waits for the
        // window by itself.
        typist.Start();
        TestWindow.Run(host.Runtime, 1280, 720, new RunLimits { Seconds = 150 });
        typist.Join(TimeSpan.FromSeconds(10));

        Assert.True(failure == null, failure);
        // Loaded again from the store, so the test sees what was saved, not what the screen
        // showed.
        var stored = Control_Bindings.Load();
        // Only the first key changes to K; W in the second slot and the pad binding stay at their
        // defaults.
        Assert.Equal(new Action_Binding(Key.K, Key.W, Control_Bindings.Default(Race_Action.Throttle).Pad), stored[Race_Action.Throttle]);
        Assert.Equal(Key.Space, stored[Race_Action.Brake].Key1);
        // The swap in full: the brake took Space, and the hand brake received the brake's old Down
        // arrow.
        Assert.Equal(Key.DownArrow, stored[Race_Action.HandBrake].Key1);
        // Every Escape went to a screen: the garage is still on its menu, its exit menu shut.
        Assert.Equal(GarageScene.Name, host.Runtime.Scenes.ActiveName);
        Assert.False(host.Scene.FindFirst<GarageBuilt>()!.Parts!.Exit.Root.ActiveSelf);
        Assert.False(EventSystem.For(host.Runtime).NavigationPaused);
    }

    /// <summary>Watches the player's car: its top speed, and whether control has come.</summary>
    sealed class CarWatch : Component
    {
        public volatile bool Racing;
        public volatile bool Done;
        public float TopSpeed;
        public float MaxThrottle;

        protected override void Update()
        {
            var input = Runtime.FindFirst<InputSystem>();
            Racing = input is { canControl: true };
            var car = Runtime.FindWithTag("Player")?.GetComponent<EasyCarController>();
            // Maxima are kept only while the player has control, so movement before the start is
            // not counted.
            if (car != null && Racing)
            {
                TopSpeed = MathF.Max(TopSpeed, car.currentSpeed);
                MaxThrottle = MathF.Max(MaxThrottle, car.throttleInput);
            }
            if (Done) Runtime.Application.Quit();
        }
    }

    [SkippableFact]
    public void A_rebound_key_drives_the_car_in_a_race_and_the_key_it_replaced_does_not()
    {
        TestWindow.RequireDisplay();
        Skip.IfNot(Xdotool.Available(), "needs xdotool to type");
        const string title = "Korvane rebound drive";
        using var host = new HeadlessHost(frameTime: 1f / 30f);
        SecureStashbook.Init();
        var bindings = Control_Bindings.Load();
        // K takes the first slot and the second is cleared, so neither the Up arrow nor W is left
        // on the throttle.
        bindings.Bind_Key(Race_Action.Throttle, 0, Key.K);
        bindings.Bind_Key(Race_Action.Throttle, 1, Key.None);
        var parts = TrackStart.ToStartPanel(host);
        host.Scene.FindFirst<Race_Manager>()!.StartRace_Button();
        host.Runtime.Application.Title = title;
        var watch = host.Scene.Create("Car Watch").AddComponent<CarWatch>();

        // Below zero until measured, so the range check at the end also fails if the old key was
        // never tried.
        float upSpeed = -1f;
        string? failure = null;
        var typist = new Thread(() =>
        {
            try
            {
                FocusWindow(title);
                Until(() => watch.Racing, "got control");
                // The old throttle key first: nothing.
                Xdotool.Run("keydown Up");
                // Held for 1.5 s, long enough for a car under throttle to pass the 3 mph allowed
                // below.
                Thread.Sleep(1500);
                Xdotool.Run("keyup Up");
                // Copied before K is pressed, because TopSpeed only grows and would soon show K's
                // speed instead.
                upSpeed = watch.TopSpeed;
                // Held until the car is going (however slowly the machine draws).
                Xdotool.Run("keydown k");
                // The inner finally lets go of K even on a timeout; otherwise the key would stay
                // down on the display after the test.
                try { Until(() => watch.TopSpeed > 10f, "got past 10 mph on K"); }
                finally { Xdotool.Run("keyup k"); }
            }
            catch (TimeoutException e) { failure = e.Message; }
            finally { watch.Done = true; }
        }) { IsBackground = true };
        typist.Start();
        TestWindow.Run(host.Runtime, 960, 540, new RunLimits { Seconds = 120 });
        typist.Join(TimeSpan.FromSeconds(10));

        Assert.True(failure == null, failure);
        Assert.True(parts.RaceUI.ActiveSelf);
        // Up to 3 mph is allowed for a car that rolls or settles without throttle.
        Assert.True(upSpeed is >= 0f and < 3f, $"the old throttle key moved the car: {upSpeed} mph");
        // A held key must give full throttle, 1 to two decimals.
        Assert.Equal(1f, watch.MaxThrottle, 2);
        Assert.True(watch.TopSpeed > 10f, $"K never drove the car: top speed {watch.TopSpeed} mph");
    }
}
