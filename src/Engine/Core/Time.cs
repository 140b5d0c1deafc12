namespace Korvane.Engine;

/// <summary>Game clock. Scaled values follow <see cref="TimeScale"/>; real values do not. Seconds.</summary>
public sealed class Time
{
    float _timeScale = 1f;

    /// <summary>Length of one physics step, seconds.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Most physics steps one frame may run, so a slow frame cannot spiral.</summary>
    public int MaxStepsPerFrame { get; set; } = 8;

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    /// <summary>Scaled frame time; inside physics callbacks it is the step length.</summary>
    public float DeltaTime { get; internal set; }

    /// <summary>Real frame time, unaffected by the time scale.</summary>
    public float UnscaledDeltaTime { get; internal set; }

    /// <summary>Scaled game clock since the runtime started.</summary>
    public double GameTime { get; internal set; }

    /// <summary>Scaled game clock as a float, for game code.</summary>
    public float Now => (float)GameTime;

    /// <summary>Real seconds since the runtime started.</summary>
    public double RealTime { get; internal set; }

    /// <summary>Scaled seconds since the active scene was loaded.</summary>
    public float TimeSinceSceneLoad { get; internal set; }

    /// <summary>Frames run so far.</summary>
    public long FrameCount { get; internal set; }

    /// <summary>True while physics steps and their callbacks run.</summary>
    public bool InFixedStep { get; internal set; }

    /// <summary>Scaled time not yet consumed by physics steps, as a fraction of one step (for interpolation).</summary>
    public float FixedStepFraction { get; internal set; }
}
