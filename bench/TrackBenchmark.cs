using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Korvane.Content.Cars;
using Korvane.Content.Scenes;
using Korvane.Engine;

namespace Korvane.Bench;

/// <summary>
/// Frames per second of the first track with eight cars on its grid, at 1280x720, uncapped, with software GL:
/// the race's own field, topped up from the car catalogue to eight on the free grid slots. Every car on the grid
/// lays a skidmark strip as though it were sliding, from a full ring, so the marks are drawn and their mesh
/// rebuilt in every frame; the rebuild's cost per frame is reported.
/// </summary>
public sealed class TrackBenchmark : IBenchmark
{
    const string SceneName = "Track0";
    const int Cars = 8;
    public string Name => "track";

    public void Run(string[] args, TextWriter output)
    {
        // Longer than the showroom: its frames are slow and the first ones pay for compiling shaders.
        double seconds = WindowBench.Seconds(args, 10);
        if (!WindowBench.IsChild(args))
        {
            using var probe = new HeadlessHost();
            SceneCatalog.RegisterAll(probe.Runtime.Scenes);
            if (!probe.Runtime.Scenes.Has(SceneName))
            {
                output.WriteLine($"track.error: no scene named {SceneName} in the scene catalogue yet; nothing measured");
                return;
            }
            WindowBench.RunChild(Name, seconds, output);
            return;
        }

        using var host = new HeadlessHost(throwOnException: false);
        SceneCatalog.RegisterAll(host.Runtime.Scenes);
        // Timed around every end-of-frame task: the skidmarks' rebuild subscribes in between, when the scene loads.
        var rebuild = new Stopwatch();
        host.Runtime.EndOfFrame += rebuild.Start;
        host.Runtime.Scenes.LoadNow(SceneName);
        host.Runtime.EndOfFrame += rebuild.Stop;
        host.Frames(1); // the race puts its field on the grid on its first frame
        int onGrid = FillGrid(host.Scene);
        var feeder = host.Scene.Create("Skid Feeder").AddComponent<SkidFeeder>();
        feeder.Rebuild = rebuild;
        var run = WindowBench.Measure(host.Runtime, seconds);
        var c = CultureInfo.InvariantCulture;
        output.WriteLine(string.Format(c, "track.cars: {0}", onGrid));
        output.WriteLine(string.Format(c, "track.skid_sections_per_frame: {0:0.0}", feeder.SectionsPerFrame));
        output.WriteLine(string.Format(c, "track.skidmark_ms_per_frame: {0:0.000}", feeder.RebuildMsPerFrame));
        WindowBench.Report(Name, run, output);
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
            _marks = Runtime.FindFirst<Skidmarks_Manager>() ?? throw new InvalidOperationException($"{SceneName} has no skidmarks");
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
    static int FillGrid(Scene scene)
    {
        var cars = scene.FindAll<EasyCarController>().Select(c => c.Owner).ToList();
        var grid = scene.Find("Grid") ?? throw new InvalidOperationException($"{SceneName} has no grid");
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
