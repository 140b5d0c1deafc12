using System.Globalization;
using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane;

/// <summary>Smoothed frame rate readout, on only when the player asked for it.</summary>
public class FPSCounter : Component
{
    /// <summary>Smoothing rate, per real second.</summary>
    public float SmoothSpeed = 1f;
    public Text? text;
    public SceneObject? panel;

    float fps;
    float smoothFps;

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
        if (text == null) return;
        int shown = (int)smoothFps;
        if (shown != lastShown || !ReferenceEquals(text.Value, lastText)) text.Value = lastText = Readout(lastShown = shown);
    }

    int lastShown = int.MinValue;
    string? lastText;

    internal static string Readout(float rate) => ((int)rate).ToString(CultureInfo.InvariantCulture) + " fps";
}
