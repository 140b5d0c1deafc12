using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Korvane.Content.Cars;
using Korvane.Content.Scenes;
using Korvane.Engine;

namespace Korvane.Bench;

/// <summary>
/// Frames per second of the first track with eight cars on its grid, at 1280x720, uncapped, with software GL:
/// the race's own field, topped up from the car catalogue to eight on the free grid slots. "--scene NAME" measures
/// another track scene the same way. Runs at a graphics quality level: <c>--quality N</c> for one level, else level 5
/// (with motion blur on, keys ending "_q5"), 4 and 3, then the first-run default level 1 (plain keys, <c>track.fps</c> last).
/// The anti-aliasing, motion blur and reflection passes report their own milliseconds per frame; <c>--ssr-half</c>
/// runs the stochastic reflections with half-size rays and resolve (keys ending "_half"). "--mirror" measures the race
/// under way instead, without and with the rear-view mirror ("track.fps_race", "track.fps_mirror").
/// The default run measures the race under way in the chase view: the fly-by skipped, the race started, the
/// player's car on its own driver like every other car, and a few seconds driven before the window opens. The game
/// advances a fixed 1/60 s per frame while measured, so every run draws the same race whatever its frame rate.
/// "--screenshot PATH" keeps the last measured frame as a PNG (other levels with "_qN" before the extension).
/// Every car on the grid lays a skidmark strip as though it were sliding, from a full ring, so the marks are drawn
/// and their mesh rebuilt in every frame; the rebuild's cost per frame is reported.
/// </summary>
public sealed class TrackBenchmark : IBenchmark
{
    const string DefaultScene = "Track0";
    const int Cars = 8;
    public string Name => "track";

    /// <summary>The first-run default level.</summary>
    public const int DefaultQuality = 1;

    public void Run(string[] args, TextWriter output)
    {
        // Longer than the showroom: its frames are slow and the first ones pay for compiling shaders.
        double seconds = WindowBench.Seconds(args, 10);
        string sceneName = SceneOption(args) ?? DefaultScene;
        int? asked = WindowBench.Quality(args, Name);
        bool half = args.Contains(WindowBench.HalfReflectionsFlag);
        int? mirror = MirrorOption(args);
        if (!WindowBench.IsChild(args))
        {
            using var probe = new HeadlessHost();
            SceneCatalog.RegisterAll(probe.Runtime.Scenes);
            if (!probe.Runtime.Scenes.Has(sceneName) || !SceneCatalog.HasRace(sceneName))
            {
                output.WriteLine($"track.error: no track scene named {sceneName} in the scene catalogue; nothing measured");
                return;
            }
            var c = CultureInfo.InvariantCulture;
            if (mirror != null)
            {
                RunMirror(seconds, output, sceneName, asked ?? Rear_Mirror.MinQuality);
                return;
            }
            // Levels 3 to 5 draw reflections: each reports what they cost.
            foreach (int level in asked is { } one ? new[] { one } : new[] { 5, 4, 3, DefaultQuality })
            {
                var extra = new List<string> { "--scene", sceneName, "--quality", level.ToString(c) };
                if (half) extra.Add(WindowBench.HalfReflectionsFlag);
                if (WindowBench.Screenshot(args) is { } shot)
                    extra.AddRange(new[] { "--screenshot", level == DefaultQuality ? shot : Path.ChangeExtension(shot, null) + "_q" + level.ToString(c) + ".png" });
                WindowBench.RunChild(Name, seconds, output, extra.ToArray());
            }
            return;
        }

        int quality = asked ?? DefaultQuality;
        using var host = new HeadlessHost(throwOnException: false);
        if (!SecureStashbook.isInitialized()) SecureStashbook.Init();
        SecureStashbook.SetInt("QualityLevel", quality);
        // Above the default level the figures include motion blur, so its pass is measured too.
        SecureStashbook.SetInt("MotionBlur", quality > DefaultQuality ? 1 : 0);
        SceneCatalog.RegisterAll(host.Runtime.Scenes);
        // Timed around every end-of-frame task: the skidmarks' rebuild subscribes in between, when the scene loads.
        var rebuild = new Stopwatch();
        host.Runtime.EndOfFrame += rebuild.Start;
        host.Runtime.Scenes.LoadNow(sceneName);
        host.Runtime.EndOfFrame += rebuild.Stop;
        host.Frames(1); // the race puts its field on the grid on its first frame
        int onGrid = FillGrid(host.Scene, sceneName);
        if (mirror is { } on)
        {
            MeasureRace(host, sceneName, quality, on == 1, seconds, output);
            return;
        }
        if (half) WindowBench.HalveReflections(host.Runtime);
        var feeder = host.Scene.Create("Skid Feeder").AddComponent<SkidFeeder>();
        feeder.Rebuild = rebuild;
        StartRace(host, sceneName);
        var run = WindowBench.Measure(host.Runtime, seconds, timePasses: true, fixedFrameTime: FrameTime, screenshot: WindowBench.Screenshot(args));
        string suffix = quality == DefaultQuality ? "" : "_q" + quality.ToString(CultureInfo.InvariantCulture) + (half ? "_half" : "");
        output.WriteLine($"track.scene{suffix}: {sceneName}");
        output.WriteLine(string.Format(CultureInfo.InvariantCulture, "track.quality{0}: {1}", suffix, quality));
        output.WriteLine(string.Format(CultureInfo.InvariantCulture, "track.cars{0}: {1}", suffix, onGrid));
        output.WriteLine(string.Format(CultureInfo.InvariantCulture, "track.skid_sections_per_frame{0}: {1:0.0}", suffix, feeder.SectionsPerFrame));
        output.WriteLine(string.Format(CultureInfo.InvariantCulture, "track.skidmark_ms_per_frame{0}: {1:0.000}", suffix, feeder.RebuildMsPerFrame));
        WindowBench.Report(Name, run, output, suffix);
    }

    /// <summary>Game time each measured frame of the race advances, s.</summary>
    const float FrameTime = 1f / 60f;
    /// <summary>Race seconds driven before the window opens: past the start, with the field strung out.</summary>
    const float LeadSeconds = 6f;

    /// <summary>Skips the fly-by, starts the race with every car on its own driver and drives the first seconds.</summary>
    static void StartRace(HeadlessHost host, string sceneName)
    {
        host.Runtime.Scenes.Persistent.Create("Bench Autopilot").AddComponent<Race_Autopilot>();
        host.Scene.FindFirst<Start_Cutscene>()?.Skip_Cutscene();
        var race = host.Scene.FindFirst<Race_Manager>() ?? throw new InvalidOperationException($"{sceneName} has no race");
        host.Seconds(1.5f);
        race.StartRace_Button();
        host.Seconds(LeadSeconds);
        if (host.Scene.FindFirst<Start_Cutscene>() is { Ended: false })
            throw new InvalidOperationException($"{sceneName}: the fly-by is still playing; the race view would not be measured");
    }

    /// <summary>
    /// "--mirror": the same race view measured twice at one quality level (the lowest that draws the mirror unless
    /// --quality says otherwise), without and with the rear-view mirror, and the share of the frame the mirror takes.
    /// </summary>
    static void RunMirror(double seconds, TextWriter output, string sceneName, int quality)
    {
        var c = CultureInfo.InvariantCulture;
        var fps = new double[2];
        for (int on = 0; on <= 1; on++)
        {
            var child = new StringWriter(c);
            WindowBench.RunChild("track", seconds, child, "--scene", sceneName, "--quality", quality.ToString(c), "--mirror", on.ToString(c));
            output.Write(child.ToString());
            string key = on == 1 ? "track.fps_mirror: " : "track.fps_race: ";
            var line = child.ToString().Split('\n').FirstOrDefault(l => l.StartsWith(key, StringComparison.Ordinal));
            if (line != null) double.TryParse(line[key.Length..].Trim(), NumberStyles.Float, c, out fps[on]);
        }
        if (fps[0] > 0 && fps[1] > 0)
            output.WriteLine(string.Format(c, "track.mirror_share_of_frame: {0:0.000}", 1.0 - fps[1] / fps[0]));
        // The headline: frames per second with the mirror on.
        output.WriteLine(string.Format(c, "track.fps_mirror: {0:0.0}", fps[1]));
    }

    /// <summary>The race under way, held still in the chase view, with the mirror on or off; figures keyed "_mirror" or "_race".</summary>
    static void MeasureRace(HeadlessHost host, string sceneName, int quality, bool mirror, double seconds, TextWriter output)
    {
        SecureStashbook.SetInt("RearMirror", mirror ? 1 : 0);
        host.Scene.FindFirst<Start_Cutscene>()?.Skip_Cutscene();
        var race = host.Scene.FindFirst<Race_Manager>() ?? throw new InvalidOperationException($"{sceneName} has no race");
        host.Seconds(1.5f);
        race.StartRace_Button();
        host.Seconds(7f);
        // Held still, so that both runs draw the same frames.
        host.Runtime.Time.TimeScale = 0f;
        host.Frames(1);
        var shown = host.Scene.FindFirst<Rear_Mirror>()?.Shown ?? false;
        if (shown != mirror) throw new InvalidOperationException($"the mirror is {(shown ? "on" : "off")}, asked {(mirror ? "on" : "off")}");
        var run = WindowBench.Measure(host.Runtime, seconds);
        string suffix = mirror ? "_mirror" : "_race";
        output.WriteLine($"track.scene{suffix}: {sceneName}");
        output.WriteLine(string.Format(CultureInfo.InvariantCulture, "track.quality{0}: {1}", suffix, quality));
        WindowBench.Report("track", run, output, suffix);
    }

    /// <summary>The value after --mirror (0 or 1 in a child run; anything in the parent), or null.</summary>
    static int? MirrorOption(string[] args)
    {
        int i = Array.IndexOf(args, "--mirror");
        if (i < 0) return null;
        return i + 1 < args.Length && args[i + 1] is "0" or "1" ? args[i + 1][0] - '0' : 2;
    }

    /// <summary>The scene named after "--scene", or null.</summary>
    static string? SceneOption(string[] args)
    {
        int i = Array.IndexOf(args, "--scene");
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    /// <summary>
    /// Lays a strip ahead of every grid slot each physics step, as a sliding car's wheel would, wrapping back to
    /// the slot after a few metres; the ring is filled before the first frame. Times the frames after a warm-up.
    /// </summary>
    sealed class SkidFeeder : Component
    {
        const int Warmup = 30;
        const float Step = 0.35f, Length = 14f;
        public Stopwatch Rebuild = new();
        Skidmarks_Manager? _marks;
        Transform[] _slots = Array.Empty<Transform>();
        int[] _last = Array.Empty<int>();
        float _along;
        long _frames, _sections;
        TimeSpan _startTime;

        public double RebuildMsPerFrame => _frames > 0 ? (Rebuild.Elapsed - _startTime).TotalMilliseconds / _frames : 0;
        public double SectionsPerFrame => _frames > 0 ? _sections / (double)_frames : 0;

        protected override void Start()
        {
            _marks = Runtime.FindFirst<Skidmarks_Manager>() ?? throw new InvalidOperationException($"{Runtime.Scenes.ActiveName} has no skidmarks");
            _slots = Runtime.Find("Grid")!.Transform.Children.ToArray();
            _last = Enumerable.Repeat(-1, _slots.Length).ToArray();
            while (_marks.MarkCount < _marks.maxMarks) Lay();
        }

        protected override void FixedUpdate()
        {
            int before = _marks!.MarkCount;
            Lay();
            if (Time.FrameCount >= Warmup) _sections += _marks.MarkCount - before;
        }

        protected override void LateUpdate()
        {
            if (Time.FrameCount == Warmup) _startTime = Rebuild.Elapsed;
            if (Time.FrameCount >= Warmup) _frames++;
        }

        void Lay()
        {
            _along += Step;
            bool wrap = _along > Length;
            if (wrap) _along = 0f;
            for (int i = 0; i < _slots.Length; i++)
            {
                var slot = _slots[i];
                // Beside the rear wheel's track, weaving a little as a slide does.
                var at = slot.Position + slot.Forward * _along + slot.Right * (0.8f + 0.3f * MathF.Sin(_along * 0.6f + i));
                _last[i] = _marks!.AddSkidMark(at, slot.Up, 0.6f + 0.4f * MathF.Sin(_along + i), wrap ? -1 : _last[i]);
            }
        }
    }

    /// <summary>Places catalogue cars on the grid slots nobody stands on until eight cars are there; returns the count.</summary>
    static int FillGrid(Scene scene, string sceneName)
    {
        var cars = scene.FindAll<EasyCarController>().Select(c => c.Owner).ToList();
        var grid = scene.Find("Grid") ?? throw new InvalidOperationException($"{sceneName} has no grid");
        var builder = new CarTemplateBuilder();
        int next = 0;
        foreach (var slot in grid.Transform.Children)
        {
            if (cars.Count >= Cars) break;
            var at = slot.Position;
            if (cars.Any(c => Vector3.Distance(c.Transform.Position, at) < 2f)) continue;
            var carSpec = CarCatalogue.All[next++ % CarCatalogue.All.Count];
            var car = builder.Build(carSpec);
            car.Transform.SetPositionAndRotation(at, slot.Rotation);
            scene.Add(car);
            cars.Add(car);
        }
        return cars.Count;
    }
}
