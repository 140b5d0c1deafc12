using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Rendering;

namespace Korvane.Content.Tracks;

/// <summary>Keeps a weather emitter above the camera tagged "MainCamera", so snow or rain falls wherever the player looks.</summary>
public sealed class WeatherFollower : Component
{
    /// <summary>How high above the camera the flakes or drops start, m.</summary>
    public float Height { get; set; } = 14f;
    /// <summary>How far ahead of the camera the emitter's centre sits, m.</summary>
    public float Ahead { get; set; } = 12f;

    protected override void LateUpdate()
    {
        var cam = Owner.Scene?.FindWithTag("MainCamera");
        if (cam == null) return;
        var fwd = cam.Transform.Forward;
        var flat = Vector3.Normalize(new Vector3(fwd.X, 0, fwd.Z) + new Vector3(0, 0, 1e-4f));
        Transform.Position = cam.Transform.Position + flat * Ahead + Vector3.UnitY * Height;
    }
}

public static partial class TrackBuilder
{
    /// <summary>
    /// Both kinds of weather follow the camera on every track, snow and rain, each on only where the theme has it;
    /// the track scene's weather switch then decides by the scene's name.
    /// </summary>
    static void BuildWeather(Context c)
    {
        var p = c.Palette;
        var o = new SceneObject("Weather", c.Track.Root.Transform);
        o.AddComponent<WeatherFollower>();
        c.Track.Snowfall = Emitter(o, "Snowfall", snow: true);
        c.Track.Rainfall = Emitter(o, "Rainfall", snow: false);
        c.Track.Snowfall.SetActive(p.Snow);
        c.Track.Rainfall.SetActive(p.Rain && !p.Snow);
    }

    static SceneObject Emitter(SceneObject parent, string name, bool snow)
    {
        var emitter = new SceneObject(name, parent.Transform);
        // The emitter's disc lies flat and shoots along its forward axis, turned to point down.
        emitter.Transform.LocalRotation = Rotation.LookRotation(-Vector3.UnitY, Vector3.UnitZ);
        var fx = emitter.AddComponent<ParticleEffect>();
        fx.Space = ParticleSpace.World;
        fx.EmitterRadius = 32f;
        fx.ConeAngle = 8f;
        if (snow)
        {
            fx.RateOverTime = 500f; fx.MaxParticles = 2500;
            fx.LifetimeMin = 4f; fx.LifetimeMax = 5.5f;
            fx.SpeedMin = 2f; fx.SpeedMax = 3.2f;
            fx.StartSize = 0.09f;
            fx.ColorOverLife = new[] { new Color(1f, 1f, 1f, 0.95f), new Color(1f, 1f, 1f, 0.9f), new Color(1f, 1f, 1f, 0f) };
        }
        else
        {
            fx.RateOverTime = 1800f; fx.MaxParticles = 2000;
            fx.LifetimeMin = 0.8f; fx.LifetimeMax = 1f;
            fx.SpeedMin = 16f; fx.SpeedMax = 19f;
            fx.StartSize = 0.025f;
            fx.VelocityStretch = 0.05f;
            fx.ColorOverLife = new[] { new Color(0.75f, 0.8f, 0.9f, 0.55f), new Color(0.75f, 0.8f, 0.9f, 0.35f) };
        }
        return emitter;
    }
}
