using System.Numerics;
using Korvane.Content.Tracks;
using Korvane.Engine;
using Korvane.Engine.Input;
using Korvane.Engine.Physics;

namespace Korvane.Content.Tests.Race;

/// <summary>
/// A track scene built as the game builds it, its race started with the start key and the player's car driven
/// through the keyboard alone: the up arrow held from the grid, or nothing pressed at all. Every frame it looks
/// where the player's car is against the road and whether any computer car touches it.
/// </summary>
sealed class GridStart : IDisposable
{
    /// <summary>Shapes closer than this count as touching, m.</summary>
    const float TouchClearance = 0.02f;

    public readonly HeadlessHost Host = new();
    public readonly BuiltTrack Track;
    public readonly SceneObject Player;
    public readonly EasyCarController Controller;
    readonly BoxCollider _playerBox;
    readonly List<(SceneObject Car, BoxCollider Box)> _racers;
    readonly Touches _touches;
    readonly float _startLateral;
    readonly float _startAlong;

    /// <summary>Seconds since the clutches were released; negative before.</summary>
    public float SinceRelease { get; private set; } = float.NegativeInfinity;
    /// <summary>Widest the player's car has strayed sideways from where it stood on the grid, m.</summary>
    public float MaxDrift { get; private set; }
    /// <summary>Distance the player's car has covered along the track since the grid, m.</summary>
    public float Covered { get; private set; }
    /// <summary>The first time a computer car touched the player's car, with what was seen; null while none has.</summary>
    public string? FirstTouch { get; private set; }
    /// <summary>The first time the player's car was off the road, with where it was; null while it has stayed on.</summary>
    public string? FirstOffRoad { get; private set; }

    /// <param name="computerCars">false takes the computer cars off the grid before the start, to watch the player's car alone.</param>
    /// <param name="carId">The stored car number the race gives the player (0, the first car, when absent).</param>
    public GridStart(int trackIndex, bool throttle, bool computerCars = true, int carId = 0)
    {
        if (carId != 0)
        {
            SecureStashbook.Init();
            SecureStashbook.SetInt("CarID", carId);
        }
        BuiltTrack? built = null;
        TrackCatalog.Register(Host.Runtime.Scenes, (_, t) => built = t);
        Host.Runtime.Scenes.LoadNow(TrackCatalog.Definitions[trackIndex].SceneName);
        Track = built!;
        // Past the track's fly-by, as its skip button does; the start panel comes up at once.
        Host.Frames(1);
        Host.Scene.FindFirst<Start_Cutscene>()!.Skip_Cutscene();
        Host.Seconds(1.5f);
        Player = Host.Runtime.FindWithTag("Player") ?? throw new InvalidOperationException("no player's car on the grid");
        if (!computerCars)
        {
            foreach (var racer in Host.Scene.FindAllWithTag("Racer")) Host.Runtime.Destroy(racer);
            Host.Frames(1);
        }
        Controller = Player.GetComponent<EasyCarController>()!;
        _playerBox = Player.GetComponent<BoxCollider>()!;
        _racers = Host.Scene.FindAllWithTag("Racer").Select(r => (r, r.GetComponent<BoxCollider>()!)).ToList();
        _touches = Player.AddComponent<Touches>();
        _startLateral = Track.Path.Project(Player.Transform.Position).Lateral;
        _startAlong = Track.Path.Project(Player.Transform.Position).Along;

        var input = Host.Runtime.Input;
        if (throttle) input.SetKey(Key.UpArrow, true);
        input.SetKey(Key.F, true);
        Host.Frames(2);
        input.SetKey(Key.F, false);
    }

    public int RacerCount => _racers.Count;

    /// <summary>Runs frame by frame until the condition holds or the time is up (then it throws).</summary>
    public void RunUntil(Func<GridStart, bool> done, float maxSeconds = 60f)
    {
        int frames = (int)MathF.Ceiling(maxSeconds / Host.FrameTime);
        for (int i = 0; i < frames; i++)
        {
            if (done(this)) return;
            Host.Frames(1);
            Look();
        }
        throw new TimeoutException($"still running after {maxSeconds} s: {SinceRelease:0.0} s since the release, {Covered:0} m covered");
    }

    void Look()
    {
        if (float.IsNegativeInfinity(SinceRelease)) { if (!Controller.Clutch) SinceRelease = 0f; }
        else SinceRelease += Host.FrameTime;

        var p = Track.Path.Project(Player.Transform.Position);
        Covered = Track.Path.Wrap(p.Along - _startAlong + 100f) - 100f;
        MaxDrift = MathF.Max(MaxDrift, MathF.Abs(p.Lateral - _startLateral));
        float halfWidth = _playerBox.Size.X / 2f;
        if (FirstOffRoad == null && (!Controller.inRoad || MathF.Abs(p.Lateral) + halfWidth > Track.HalfWidth))
            FirstOffRoad = $"{SinceRelease:0.00} s after the release at {p.Lateral:0.00} m from the centre line";

        if (FirstTouch != null) return;
        if (_touches.First is { } reported) { FirstTouch = reported; return; }
        foreach (var (car, box) in _racers)
        {
            float clearance = Clearance(_playerBox, box);
            if (clearance < TouchClearance)
                FirstTouch = $"{car.Name} {SinceRelease:0.00} s after the release ({clearance:0.00} m apart)";
        }
    }

    /// <summary>How far apart two boxes' ground footprints are, m (negative when they overlap).</summary>
    static float Clearance(BoxCollider a, BoxCollider b)
    {
        Span<Vector2> pa = stackalloc Vector2[4], pb = stackalloc Vector2[4];
        Corners(a, pa); Corners(b, pb);
        float best = float.NegativeInfinity;
        for (int k = 0; k < 4; k++)
        {
            var edge = k < 2 ? pa[k + 1] - pa[k] : pb[k - 1] - pb[k - 2];
            var axis = Vector2.Normalize(new Vector2(-edge.Y, edge.X));
            float aMin = float.MaxValue, aMax = float.MinValue, bMin = float.MaxValue, bMax = float.MinValue;
            for (int i = 0; i < 4; i++)
            {
                float x = Vector2.Dot(pa[i], axis), y = Vector2.Dot(pb[i], axis);
                aMin = MathF.Min(aMin, x); aMax = MathF.Max(aMax, x);
                bMin = MathF.Min(bMin, y); bMax = MathF.Max(bMax, y);
            }
            best = MathF.Max(best, MathF.Max(bMin - aMax, aMin - bMax));
        }
        return best;
    }

    static void Corners(BoxCollider box, Span<Vector2> corners)
    {
        var h = box.Size / 2f;
        var c = box.Center;
        var local = new[] { new Vector3(-h.X, 0, -h.Z), new Vector3(h.X, 0, -h.Z), new Vector3(h.X, 0, h.Z), new Vector3(-h.X, 0, h.Z) };
        for (int i = 0; i < 4; i++)
        {
            var w = box.Transform.TransformPoint(c + local[i]);
            corners[i] = new Vector2(w.X, w.Z);
        }
    }

    /// <summary>
    /// How far the track's start straight runs on from where the player's car stood on the grid, m: until the
    /// centre line bends away from its heading there by a tenth of a degree.
    /// </summary>
    public float StraightAhead()
    {
        var path = Track.Path;
        var heading = path.At(_startAlong).Forward;
        float d = 0f;
        while (d < path.Length && Vector3.Dot(path.At(_startAlong + d).Forward, heading) > MathF.Cos(0.1f * MathF.PI / 180f)) d += path.Spacing;
        return d;
    }

    public void Dispose() => Host.Dispose();

    /// <summary>Contacts the physics reports between the player's car and a computer car.</summary>
    sealed class Touches : Component
    {
        public string? First;
        protected override void OnContactBegin(Contact contact)
        {
            var car = contact.Collider.AttachedBody?.Owner;
            if (First == null && car != null && car.CompareTag("Racer")) First = $"{car.Name} (reported contact at {contact.RelativeSpeed:0.0} m/s)";
        }
    }
}
