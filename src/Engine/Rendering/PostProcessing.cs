namespace Korvane.Engine.Rendering;

/// <summary>How a post-processing layer smooths edges.</summary>
public enum AntialiasingMode
{
    None,
    /// <summary>Edges found in the image and blended along their length (one pass after the scene).</summary>
    SubpixelMorphological,
    /// <summary>A jittered projection, with each frame blended into the reprojected history.</summary>
    Temporal,
}

/// <summary>How far the morphological pass searches along an edge.</summary>
public enum SmaaQuality { Low, Medium, High }

/// <summary>
/// The post-processing of a camera: put it on the camera's object (or a parent). The backend draws the scene
/// into an offscreen target and resolves it to the window through the anti-aliasing chosen here and the
/// effects of the scene's volume.
/// </summary>
public sealed class PostProcessLayer : Component
{
    public AntialiasingMode Antialiasing { get; set; } = AntialiasingMode.None;
    public SmaaQuality SmaaQuality { get; set; } = SmaaQuality.High;

    /// <summary>Projection jitter of the temporal pass, in pixels (0.75 spreads the samples over most of a pixel).</summary>
    public float TemporalJitterSpread { get; set; } = 0.75f;

    /// <summary>Share of the history kept each frame for still pixels, 0..1.</summary>
    public float TemporalStationaryBlending { get; set; } = 0.9f;

    /// <summary>Share of the history kept for moving pixels, 0..1; lower trails less behind fast motion.</summary>
    public float TemporalMotionBlending { get; set; } = 0.8f;

    /// <summary>Unsharp mask over the resolved temporal image, 0..1, against the blur of blending frames.</summary>
    public float TemporalSharpness { get; set; } = 0.25f;
}

/// <summary>A value of an effect's settings with the flag saying whether the profile sets it.</summary>
public class ParameterOverride<T>
{
    public ParameterOverride(T value, bool overrideState = false) { Value = value; OverrideState = overrideState; }

    public T Value { get; set; }

    /// <summary>When off, the volume leaves this value at the effect's default.</summary>
    public bool OverrideState { get; set; }

    /// <summary>Sets the value and marks it as set by the profile.</summary>
    public void Override(T value) { Value = value; OverrideState = true; }
}

public sealed class BoolParameter(bool value = false, bool overrideState = false) : ParameterOverride<bool>(value, overrideState);

public sealed class FloatParameter(float value = 0f, bool overrideState = false) : ParameterOverride<float>(value, overrideState);

public sealed class IntParameter(int value = 0, bool overrideState = false) : ParameterOverride<int>(value, overrideState);

/// <summary>
/// The settings of one effect in a profile. An effect runs when its enabled switch is set by the profile
/// (override flag) and on: a switch the profile does not set keeps the default, off.
/// </summary>
public abstract class PostProcessEffectSettings
{
    public BoolParameter Enabled { get; } = new();

    /// <summary>Whether the effect runs with these settings.</summary>
    public bool IsOn => Enabled.OverrideState && Enabled.Value;
}

/// <summary>Blur along the motion of the camera during the shutter time.</summary>
public sealed class MotionBlur : PostProcessEffectSettings
{
    /// <summary>Shutter angle, degrees: 360 blurs over a whole frame, 180 over half.</summary>
    public FloatParameter ShutterAngle { get; } = new(270f);
    /// <summary>Samples along each pixel's motion.</summary>
    public IntParameter SampleCount { get; } = new(8);
}

/// <summary>The stack's own screen-space reflections (drawn by the reflection passes where a level asks for them).</summary>
public sealed class ScreenSpaceReflections : PostProcessEffectSettings
{
    /// <summary>Farthest a reflection ray travels, m.</summary>
    public FloatParameter MaximumMarchDistance { get; } = new(100f);
}

/// <summary>A set of effect settings, at most one of each type.</summary>
public sealed class PostProcessProfile
{
    readonly List<PostProcessEffectSettings> _settings = new();

    public IReadOnlyList<PostProcessEffectSettings> Settings => _settings;

    /// <summary>Adds settings of type <typeparamref name="T"/>, or returns those already held.</summary>
    public T AddSettings<T>() where T : PostProcessEffectSettings, new()
    {
        if (GetSetting<T>() is { } held) return held;
        var s = new T();
        _settings.Add(s);
        return s;
    }

    /// <summary>Adds these settings; settings of the same type already held are replaced.</summary>
    public T AddSettings<T>(T settings) where T : PostProcessEffectSettings
    {
        _settings.RemoveAll(s => s.GetType() == settings.GetType());
        _settings.Add(settings);
        return settings;
    }

    public T? GetSetting<T>() where T : PostProcessEffectSettings
    {
        foreach (var s in _settings) if (s is T t) return t;
        return null;
    }

    public bool TryGetSettings<T>(out T settings) where T : PostProcessEffectSettings
    {
        settings = GetSetting<T>()!;
        return settings != null;
    }

    public bool HasSettings<T>() where T : PostProcessEffectSettings => GetSetting<T>() != null;
}

/// <summary>Where a profile applies. A global volume applies everywhere; the first one of the scene is the one used.</summary>
public sealed class PostProcessVolume : Component
{
    public bool IsGlobal { get; set; } = true;
    public float Priority { get; set; }
    public PostProcessProfile? Profile { get; set; }
}

/// <summary>
/// The global fog image effect of a camera: while a camera carries one, the scene's fog is drawn for it only
/// while this component is enabled. A camera without one draws the fog the scene asks for.
/// </summary>
public sealed class GlobalFog : Component
{
}
