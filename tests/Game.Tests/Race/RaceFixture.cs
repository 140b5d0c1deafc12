/*
 * Builds a complete small race without a window, for tests to drive by hand. The constructor
 * prepares the store, loads a scene named "track" through a builder callback and runs one frame,
 * after which the cars can be reached by racer id: 0 is the player, 1 and up are the racers in the
 * order given. Tests then either call the triggers directly through Pass or let the host run
 * frames. Loading "track" again runs the same builder, so the public fields then point at the new
 * scene's objects.
 */
using System.Numerics;
using Korvane.Content.Cars;
using Korvane.Engine;
using Korvane.Engine.Audio;
using Korvane.Engine.Input;
using Korvane.Engine.Physics;
using Korvane.Engine.UI;

namespace Korvane.Game.Tests.Race;

/// <summary>
/// A small track: a straight path, a ring of checkpoints, a countdown and a race manager with a grid of
/// cars named after the given drivers (the first is the player's car).
/// </summary>
sealed class RaceFixture : IDisposable
{
    public readonly HeadlessHost Host;
    /// <summary>
    /// Set inside the scene builder and replaced when the track is reloaded. A test that compares
    /// old with new must copy the reference first.
    /// </summary>
    public Race_Manager Manager = null!;
    public Checkpoint_Manager Ring = null!;
    public Start_Counter Counter = null!;
    public SceneObject[] CounterImages = null!;
    public Text PlayerInfo = null!, LapInfo = null!;
    public InputSystem Input = null!;
    public Text[] RacerInfo = null!;

    public RaceFixture(string playerName = "Ann", string[]? racers = null, int checkpoints = 4, float timeScale = 1f,
        float frameTime = 0.02f, Action<Race_Manager>? configure = null, Action<Scene>? addToScene = null)
    {
        racers ??= new[] { "Bo", "Cy" };
        Host = new HeadlessHost(frameTime: frameTime);
        // The store is set up after the host exists and before the scene is built, so the player's
        // name is already there when the race objects start.
        SecureStashbook.Init();
        SecureStashbook.SetString("Player_Name", playerName);
        Host.Load("track", scene =>
        {
            var path = scene.Create("Path_1");
            path.AddComponent<Waypoint_System>();
            // Waypoints at z 50, 100, 150 and 200: the line runs straight up +Z, which the
            // wrong-way tests rely on.
            for (int i = 0; i < 4; i++) path.CreateChild("w", new Vector3(0, 0, 50 * (i + 1)));

            var ring = scene.Create("Checkpoints");
            Ring = ring.AddComponent<Checkpoint_Manager>();
            for (int i = 0; i < checkpoints; i++)
            {
                var cp = ring.CreateChild("cp", RingOrigin + new Vector3(0, 0, 40 * i));
                cp.AddComponent<BoxCollider>().IsTrigger = true;
                // The index must equal the position in Ring.checkpoints, because Checkpoint looks
                // triggers up by list position while the trigger reports this number.
                cp.AddComponent<Checkpoint_Trigger>().currentCheckpoint = i;
                Ring.checkpoints.Add(cp.Transform);
            }

            var counter = scene.Create("Counter");
            Counter = counter.AddComponent<Start_Counter>();
            var beep = counter.AddComponent<AudioSource>();
            beep.PlayOnAwake = false;
            // A tenth of a second of silence: 4410 samples at 44100 a second.
            beep.Clip = new AudioClip("beep", new float[4410], 1, 44100);
            CounterImages = Enumerable.Range(0, 4).Select(i => counter.CreateChild("count " + i)).ToArray();
            Counter.counter_0 = CounterImages[0];
            Counter.counter_1 = CounterImages[1];
            Counter.counter_2 = CounterImages[2];
            Counter.counter_3 = CounterImages[3];

            var race = scene.Create("Race Manager");
            Manager = race.AddComponent<Race_Manager>();
            Manager.timeScale = timeScale;
            Manager.startUI = race.CreateChild("Start UI");
            Manager.raceUI = race.CreateChild("Race UI");
            Manager.raceFinishUI = race.CreateChild("Finish UI");
            Manager.raceFinishUI.Hide();
            Manager.mobileControls = race.CreateChild("Touch Controls");
            Input = race.CreateChild("Input").AddComponent<InputSystem>();
            // Keeps the control type as the test sets it.
            Input.autoSwitchPlatform = false;
            PlayerInfo = race.CreateChild("Position Info").AddComponent<Text>();
            LapInfo = race.CreateChild("Lap Info").AddComponent<Text>();
            RacerInfo = Enumerable.Range(0, 5).Select(i => race.CreateChild("Row " + i).AddComponent<Text>()).ToArray();
            Manager.playerInfo = PlayerInfo;
            Manager.lapInfo = LapInfo;
            Manager.racerInfo = RacerInfo;
            Manager.playerCarTemplates = new[] { Car("Player car", playerName, player: true) };
            // The extra entry at index 0 shifts the racers by one, so racers[0] sits at index 1,
            // the id that tests use for it.
            Manager.racerCarTemplates = new[] { Car("slot 0", "?", player: false) }
                .Concat(racers.Select((n, i) => Car("Racer " + i, n, player: false))).ToArray();
            Manager.spawnPositions = Enumerable.Range(0, racers.Length + 1)
                .Select(i => scene.Create("slot " + i, new Vector3(4 * i, 0, -5 * i)).Transform).ToArray();
            // Runs after the defaults above, so a test can override them, and while the scene is
            // still being built, so it can add objects as MenusFixture does.
            configure?.Invoke(Manager);
            addToScene?.Invoke(scene);
        });
        // Tests use Manager.Cars as soon as the constructor returns, so the first frame has to be
        // run here.
        Host.Frames(1);
    }

    /// <summary>Where the checkpoint ring lies: off to the side, clear of the grid.</summary>
    public static readonly Vector3 RingOrigin = new(-50, 0, 0);

    /// <summary>
    /// The factory builds a new car at each call, so cars share no components. The tag and isPlayer
    /// are set from the same flag and must agree.
    /// </summary>
    static ObjectTemplate Car(string name, string driver, bool player) => new(name, () =>
    {
        var o = new CarTemplateBuilder().Build(CarCatalogue.Starter, player ? "Player" : "Racer");
        // Cars float where they are put; tests move them or report their progress by hand.
        o.GetComponent<RigidBody>()!.UseGravity = false;
        var tracker = o.AddComponent<Car_Position>();
        tracker.RacerName = driver;
        tracker.isPlayer = player;
        tracker.localPositions = Enumerable.Range(0, 6).Select(i => new SceneObject("place " + i, o.Transform)).ToArray();
        return o;
    });

    public Car_Position Tracker(int racerId) => Manager.Cars[racerId];

    public SceneObject CarObject(int racerId) => Manager.Cars[racerId].Owner;

    public Checkpoint_Trigger Checkpoint(int index) => Ring.checkpoints[index].Owner.GetComponent<Checkpoint_Trigger>()!;

    /// <summary>Drives car <paramref name="racerId"/> through these checkpoints, in order.</summary>
    public void Pass(int racerId, params int[] checkpoints)
    {
        // Skips physics and runs no frame: the whole list is passed at one instant of game time,
        // and the car's position does not change.
        foreach (int c in checkpoints) Checkpoint(c).Car_Entered(CarObject(racerId));
    }

    /// <summary>Presses the start key for one frame.</summary>
    public void PressStartKey(Key key = Key.F)
    {
        Host.Runtime.Input.SetKey(key, true);
        Host.Frames(1);
        // The release gets a frame of its own, so that a second call counts as a new press. The
        // pause tests toggle the menu this way.
        Host.Runtime.Input.SetKey(key, false);
        Host.Frames(1);
    }

    public void Dispose() => Host.Dispose();
}
