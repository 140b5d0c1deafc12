using System.Collections;
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Rendering;
using Korvane.Engine.UI;
using Image = Korvane.Engine.UI.Image;

namespace Korvane;

/// <summary>
/// Thin soft streaks that race outward toward the screen's edges at high speed, more and longer the nearer the
/// player's car runs to its top speed. On a canvas of its own under the HUD; the middle of the view, where the
/// car and the road ahead are, stays clear. Follows the same switches as <see cref="Speed_Effects"/>: off at the
/// lowest quality level and with the stored "SpeedEffects" switch off.
/// </summary>
public class Speed_Streaks : Component
{
    /// <summary>Share of top speed from which streaks appear.</summary>
    public float startShare = 0.6f;
    /// <summary>Streaks on screen at top speed.</summary>
    public int maxStreaks = 26;
    /// <summary>Streak length at the threshold and at top speed, share of the screen's half-height.</summary>
    public float minLength = 0.10f, maxLength = 0.34f;
    /// <summary>Streak thickness, canvas units.</summary>
    public float thickness = 5f;
    /// <summary>Most opacity a streak reaches.</summary>
    public float opacity = 0.5f;
    /// <summary>The clear middle: streaks start this far out, share of the half-screen ellipse.</summary>
    public float clearRadius = 0.62f;
    /// <summary>While it shows the view behind, the world streams the other way: no streaks.</summary>
    public Look_Back? lookBack;

    EasyCarController? _car;
    bool _on;
    float _settingAge = float.MaxValue, _strength;
    int _shown;
    Streak[] _streaks = [];
    Random _random = new(20231);
    Sprite? _sprite;

    struct Streak
    {
        public Image Image;
        public float Angle, Radius, Pace;
    }

    /// <summary>0 below <paramref name="startShare"/> of top speed, rising to 1 at top speed.</summary>
    public static float Strength(float speed, float topSpeed, float startShare)
    {
        if (topSpeed <= 0f || !(speed > 0f)) return 0f;
        return Scalar.Clamp01((speed / topSpeed - startShare) / MathF.Max(1e-3f, 1f - startShare));
    }

    /// <summary>How many streaks show at a strength: none at 0, at least one as soon as it is above.</summary>
    public static int CountFor(float strength, int max) =>
        strength <= 0f || max <= 0 ? 0 : Math.Clamp((int)MathF.Ceiling(max * Scalar.Clamp01(strength)), 1, max);

    /// <summary>Streak length at a strength, share of the half-height.</summary>
    public static float LengthFor(float strength, float min, float max) => min + (max - min) * Scalar.Clamp01(strength);

    /// <summary>Whether the streaks may show (the quality level and the switch).</summary>
    public bool IsOn => _on;

    /// <summary>Strength this frame, 0..1.</summary>
    public float CurrentStrength => _strength;

    /// <summary>Streaks drawn this frame.</summary>
    public int ShownCount => _shown;

    protected override void Start()
    {
        _sprite = Sprite.FromTexture(StreakTexture(), name: "Speed streak");
        _streaks = new Streak[Math.Max(0, maxStreaks)];
        for (int i = 0; i < _streaks.Length; i++)
        {
            var o = Owner.CreateChild("Streak " + i);
            var rect = o.AddComponent<RectTransform>();
            rect.Pivot = new Vector2(1f, 0.5f);
            var img = o.AddComponent<Image>();
            img.Sprite = _sprite;
            img.RaycastTarget = false;
            img.Enabled = false;
            _streaks[i] = new Streak { Image = img };
            Respawn(ref _streaks[i], spread: true);
        }
        StartSequence(FindCar());
    }

    IEnumerator FindCar()
    {
        // The race manager makes the player's car during the first frame.
        yield return Wait.EndOfFrame;
        _car = Runtime.FindWithTag("Player")?.GetComponent<EasyCarController>();
    }

    void ReadSettings(float dt)
    {
        _settingAge += dt;
        if (_settingAge < 1f) return;
        _settingAge = 0f;
        _on = SecureStashbook.GetInt("QualityLevel") > 0 && SecureStashbook.GetInt(Speed_Effects.SettingKey, 3) == 3;
    }

    protected override void LateUpdate()
    {
        ReadSettings(Time.UnscaledDeltaTime);
        float dt = Time.DeltaTime;
        bool live = _on && dt > 0f && _car != null && !_car.IsDestroyed && lookBack is not { Showing: true };
        _strength = live ? Strength(_car!.currentSpeed, _car.maxSpeed, startShare) : 0f;
        _shown = CountFor(_strength, _streaks.Length);
        var canvas = Owner.GetComponent<Canvas>();
        var size = canvas != null ? canvas.Size : new Vector2(1280f, 720f);
        // The road's vanishing point sits a little above the middle of the chase view.
        var centre = new Vector2(size.X * 0.5f, size.Y * 0.54f);
        var half = size * 0.5f;
        float length = LengthFor(_strength, minLength, maxLength) * half.Y;
        for (int i = 0; i < _streaks.Length; i++)
        {
            ref var s = ref _streaks[i];
            bool show = i < _shown;
            if (!show)
            {
                if (s.Image.Enabled) s.Image.Enabled = false;
                continue;
            }
            s.Radius += dt * s.Pace * (0.9f + 1.8f * _strength);
            if (s.Radius > 1.45f) Respawn(ref s, spread: false);
            var dir = new Vector2(MathF.Cos(s.Angle), MathF.Sin(s.Angle));
            var reach = dir * half;
            float along = reach.Length();
            var screenDir = reach / along;
            float streak = length * (0.7f + 0.3f * s.Pace);
            // The radius is the tail's: the whole streak stays outside the clear middle, faded in as it leaves it.
            float fade = Smooth((s.Radius - clearRadius) / 0.22f);
            var head = centre + reach * s.Radius + screenDir * streak;
            var rect = s.Image.RectTransform;
            rect.AnchoredPosition = head - size * 0.5f;
            rect.SizeDelta = new Vector2(streak, thickness);
            s.Image.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan2(screenDir.Y, screenDir.X));
            s.Image.Color = new Color(1f, 1f, 1f, opacity * fade * (0.6f + 0.4f * _strength));
            if (!s.Image.Enabled) s.Image.Enabled = true;
        }
    }

    void Respawn(ref Streak s, bool spread)
    {
        // Anywhere round the edge but straight down, where the car is.
        float a;
        do a = (float)(_random.NextDouble() * MathF.Tau); while (MathF.Abs(Scalar.AngleDifference(a * Scalar.RadiansToDegrees, -90f)) < 34f);
        s.Angle = a;
        s.Pace = 0.75f + 0.5f * (float)_random.NextDouble();
        s.Radius = clearRadius + (spread ? 0.8f : 0.06f) * (float)_random.NextDouble();
    }

    static float Smooth(float x)
    {
        x = Scalar.Clamp01(x);
        return x * x * (3f - 2f * x);
    }

    /// <summary>White, its alpha a soft line: a fading tail, a brighter head, soft along both sides.</summary>
    static Texture StreakTexture()
    {
        const int w = 64, h = 8;
        var t = new Texture("Speed streak", w, h) { Repeat = false, Mipmaps = false };
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float u = (x + 0.5f) / w, v = (y + 0.5f) / h - 0.5f;
                float along = Smooth(u / 0.8f) * (1f - Smooth((u - 0.9f) / 0.1f));
                float across = MathF.Exp(-v * v / 0.05f);
                t.SetPixel(x, y, new Color(1f, 1f, 1f, along * across));
            }
        t.Apply();
        return t;
    }
}
