using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Rendering;
using Korvane.Engine.UI;

namespace Korvane.Content.UI;

/// <summary>
/// Where world points fall on a square minimap of <see cref="Size"/> units: the map's centre is the middle of the
/// path's bounds, world +Z (north) points up and +X right, and the scale fits the circle round that centre that
/// holds the whole path, so the outline stays inside the map however the map is turned.
/// </summary>
public sealed class MinimapLayout
{
    public MinimapLayout(IReadOnlyList<Vector3> path, float size, float margin)
    {
        if (path.Count == 0) throw new ArgumentException("a minimap needs a path", nameof(path));
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in path)
        {
            min = Vector2.Min(min, new Vector2(p.X, p.Z));
            max = Vector2.Max(max, new Vector2(p.X, p.Z));
        }
        Centre = (min + max) / 2f;
        float radius = 0f;
        foreach (var p in path) radius = MathF.Max(radius, Vector2.Distance(new Vector2(p.X, p.Z), Centre));
        Size = size;
        Scale = (size / 2f - margin) / MathF.Max(radius, 1f);
    }

    /// <summary>The map's side, map units.</summary>
    public float Size { get; }
    /// <summary>World X and Z at the map's centre, m.</summary>
    public Vector2 Centre { get; }
    /// <summary>Map units per metre.</summary>
    public float Scale { get; }

    /// <summary>
    /// <paramref name="world"/> on the map, from its centre (+Y up). With <paramref name="heading"/> (the yaw of the
    /// car the map turns with, degrees, positive to the right) the map is turned so that heading points up.
    /// </summary>
    public Vector2 ToMap(Vector3 world, float heading = 0f)
    {
        var d = (new Vector2(world.X, world.Z) - Centre) * Scale;
        if (heading == 0f) return d;
        // Turning the map counter-clockwise by the heading brings the car's forward, (sin h, cos h), to straight up.
        float a = heading * MathF.PI / 180f, c = MathF.Cos(a), s = MathF.Sin(a);
        return new Vector2(d.X * c - d.Y * s, d.X * s + d.Y * c);
    }
}

public static partial class RaceHud
{
    public const float MinimapSize = 210f;

    static RaceMinimap BuildMinimap(RaceHudParts p)
    {
        // Bottom left, under the standings; the touch controls' corner sends it up the right side.
        var panel = UiKit.Panel(p.RaceUI, "Minimap", new Vector2(0, 0), new Vector2(Margin, Margin), new Vector2(MinimapSize, MinimapSize));
        panel.RectTransform.Pivot = Vector2.Zero;
        panel.CornerRadius = MinimapSize / 2f;
        panel.RaycastTarget = false;
        var turn = UiKit.Fill(panel.Owner, "Map").Owner;
        var outline = turn.AddComponent<Image>();
        outline.RaycastTarget = false;
        outline.Color = Color.White;
        var map = panel.Owner.AddComponent<RaceMinimap>();
        map.Panel = panel.RectTransform;
        map.Turn = turn.GetComponent<RectTransform>();
        map.Outline = outline;
        map.Touch = p.Touch.Root;
        return map;
    }
}

/// <summary>
/// The HUD's minimap: the track's outline drawn from the waypoint path, a dot per car (the player's larger, in the
/// accent colour, drawn last) and the ghost's, north up or turned with the player's car as the stored
/// "MinimapRotation" says (1 turns it).
/// </summary>
public sealed class RaceMinimap : Component
{
    public RectTransform? Panel;
    public RectTransform? Turn;
    public Image? Outline;
    public SceneObject? Touch;
    public const float Margin = 16f;

    static readonly Color Road = new(0.9f, 0.92f, 0.95f, 0.9f);
    static readonly Color Edge = new(0f, 0f, 0f, 0.55f);
    static readonly Color RacerDot = new(0.82f, 0.86f, 0.92f);
    static readonly Color GhostDot = new(0.55f, 0.8f, 1f, 0.85f);

    MinimapLayout? _layout;
    readonly List<(Car_Position Car, RectTransform Dot)> _dots = new();
    RectTransform? _ghostDot;
    Race_Manager? _race;
    bool _turns;
    int _carsSeen = -1;

    /// <summary>The map's layout, once the path is known.</summary>
    public MinimapLayout? Layout => _layout;

    /// <summary>True when the map turns with the player's car.</summary>
    public bool Turns => _turns;

    protected override void Start() => _turns = SecureStashbook.GetInt("MinimapRotation") == 1;

    /// <summary>Reads the stored choice again (the settings menu changed it).</summary>
    public void Reload_Setting() => _turns = SecureStashbook.GetInt("MinimapRotation") == 1;

    protected override void LateUpdate()
    {
        if (Panel == null || Turn == null || Outline == null) return;
        if (_layout == null && !Build_Outline()) return;
        Place_For_Touch();
        Gather_Cars();
        Car_Position? player = null;
        foreach (var (car, dot) in _dots)
        {
            if (car.IsDestroyed) continue;
            dot.AnchoredPosition = _layout!.ToMap(car.Transform.Position);
            if (car.isPlayer) player = car;
        }
        if (_ghostDot != null)
        {
            var ghost = _race?.Ghost;
            bool shown = ghost != null && ghost.Transform.ChildCount > 0 && ghost.Transform.GetChild(0).Owner.ActiveSelf;
            _ghostDot.Owner.SetActive(shown);
            if (shown) _ghostDot.AnchoredPosition = _layout!.ToMap(ghost!.Transform.Position);
        }
        float heading = _turns && player != null ? Heading(player.Transform) : 0f;
        Turn.Transform.LocalRotation = Rotation.AngleAxis(heading, Vector3.UnitZ);
    }

    /// <summary>A transform's yaw, degrees, positive to the right of +Z.</summary>
    internal static float Heading(Transform t)
    {
        var f = t.Forward;
        return MathF.Atan2(f.X, f.Z) * 180f / MathF.PI;
    }

    bool Build_Outline()
    {
        var path = Runtime.FindFirst<Waypoint_System>();
        if (path == null) return false;
        var points = (path.waypoints.Count > 0 ? path.waypoints : path.Transform.Children.ToList()).Select(t => t.Position).ToArray();
        if (points.Length < 3) return false;
        float size = RaceHud.MinimapSize;
        _layout = new MinimapLayout(points, size, Margin);
        var half = new Vector2(size / 2f);
        var pts = points.Select(p => _layout.ToMap(p) + half).ToArray();
        var shape = new VectorShape("Minimap", new Vector2(size))
            .Loop(9f, Edge, pts)
            .Loop(5f, Road, pts)
            .Circle(pts[0], 5f, UiKit.Accent);
        Outline!.Sprite = Sprite.FromShape(shape);
        return true;
    }

    // The field is on the grid before the race display shows; it is looked for again only when a car is gone.
    void Gather_Cars()
    {
        if (_carsSeen >= 0 && !_dots.Any(d => d.Car.IsDestroyed)) return;
        var cars = Runtime.Scene.FindAll<Car_Position>();
        _carsSeen = cars.Count;
        foreach (var (_, dot) in _dots) Runtime.Destroy(dot.Owner);
        _dots.Clear();
        _race ??= Runtime.FindFirst<Race_Manager>();
        if (_ghostDot == null && _race?.timeTrial == true) _ghostDot = Dot("Ghost", 11f, GhostDot, Color.Clear);
        // The player's dot last, so it is drawn over the others.
        foreach (var car in cars.OrderBy(c => c.isPlayer))
            _dots.Add((car, car.isPlayer ? Dot("Player", 15f, UiKit.Accent, Color.White) : Dot(car.RacerName, 10f, RacerDot, Edge)));
    }

    RectTransform Dot(string name, float size, Color fill, Color border)
    {
        var rt = UiKit.Rect(Turn!.Owner, "Dot " + name, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size, size), new Vector2(0.5f, 0.5f));
        var img = rt.Owner.AddComponent<Image>();
        img.Color = fill;
        img.CornerRadius = size / 2f;
        img.BorderColor = border;
        img.BorderWidth = border.A > 0f ? 2f : 0f;
        img.RaycastTarget = false;
        return rt;
    }

    bool? _touchPlaced;

    void Place_For_Touch()
    {
        bool touch = Touch != null && Touch.ActiveInHierarchy;
        if (_touchPlaced == touch) return;
        _touchPlaced = touch;
        if (touch) Panel!.Place(new Vector2(1, 1), new Vector2(-RaceHud.Margin, -RaceHud.Margin - 64 - 12 - 126 - 12), new Vector2(RaceHud.MinimapSize, RaceHud.MinimapSize), new Vector2(1, 1));
        else Panel!.Place(Vector2.Zero, new Vector2(RaceHud.Margin, RaceHud.Margin), new Vector2(RaceHud.MinimapSize, RaceHud.MinimapSize), Vector2.Zero);
    }
}
