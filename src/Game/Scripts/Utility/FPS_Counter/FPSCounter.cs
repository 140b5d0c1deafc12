using System.Globalization;
using Korvane.Engine;

namespace Korvane;

/// <summary>Smoothed frame rate readout, on only when the player asked for it.</summary>
public class FPSCounter : Component
{
    /// <summary>Smoothing rate, per real second.</summary>
    public float SmoothSpeed = 1f;
    public SceneObject? panel;

    float fps;
    float smoothFps;
    string label = "";

    protected override void Start()
    {
        bool shown = SecureStashbook.GetInt("Display FPS") == 1;
        panel?.SetActive(shown);
        Enabled = shown;
    }

    protected override void Update()
    {
        float dt = Time.UnscaledDeltaTime;
        if (dt <= 0f) return;
        fps = 1f / dt;
        // Start the smoothing from the current rate.
        if (Time.TimeSinceSceneLoad < 0.1f) smoothFps = fps;
        smoothFps += (fps - smoothFps) * Math.Clamp(dt * SmoothSpeed, 0f, 1f);
        label = Readout(smoothFps);
    }

    internal static string Readout(float rate) => ((int)rate).ToString(CultureInfo.InvariantCulture) + " fps";

    internal string Label => label;
}
