using System.Numerics;
using Korvane.Content.Tracks;
using Korvane.Engine;
using Korvane.Engine.Rendering;

namespace Korvane.Content.Cars;

/// <summary>
/// A car's headlight beams: pools of light on the road ahead, switched on when the car starts in a scene lit for
/// night (one with <see cref="NightLighting"/>), and left off by day, where they would cost frames and show nothing.
/// </summary>
public sealed class Headlamps : Component
{
    /// <summary>The beams this switches, off until the car starts.</summary>
    public Projector[] Beams { get; set; } = Array.Empty<Projector>();

    /// <summary>Whether the beams are lit.</summary>
    public bool On { get; private set; }

    protected override void Start()
    {
        On = Runtime.FindFirst<NightLighting>() is { Headlamps: true };
        foreach (var beam in Beams)
        {
            beam.Enabled = On;
            // The player's own beams are the road the player reads: they never give way to the cars round them.
            beam.Important = Owner.Tag == "Player";
            if (beam.Important) continue;
            // The computer cars' beams only light the road near the camera, and more softly: a pack of them behind
            // the player would otherwise wash out the lines on the road ahead.
            beam.MaxDistance = MathF.Min(beam.MaxDistance, OthersReach);
            beam.Intensity *= OthersShare;
        }
    }

    /// <summary>Length of the lit stretch of road ahead of the bumper, m.</summary>
    public const float BeamLength = 32f;
    /// <summary>Width of the box the beam is drawn in, m; the light spreads to fill most of it far out.</summary>
    public const float BeamWidth = 15f;
    /// <summary>How far the beams are drawn from the camera, m: the player's, and every other car's.</summary>
    public const float BeamReach = 140f, OthersReach = 70f;
    /// <summary>How bright a computer car's beams are next to the player's.</summary>
    public const float OthersShare = 0.55f;

    /// <summary>
    /// The beam: a projector looking down from above the road ahead of the bumper at <paramref name="frontZ"/>, the
    /// image's far end forward, lighting the track's surfaces. Built switched off.
    /// </summary>
    public static Projector Beam(SceneObject o, SceneObject car, float frontZ)
    {
        const float above = 2f;
        o.Transform.LocalRotation = Rotation.Euler(90f, 0f, 0f);
        // The box starts half a metre behind the bumper, so the light begins at the lamps.
        o.Transform.LocalPosition = new Vector3(0f, above, frontZ - 0.5f + BeamLength / 2f);
        var projector = o.AddComponent<Projector>();
        var material = new Material("Headlight beam", new Color(0.95f, 0.97f, 1f)) { MainTexture = BeamImage };
        projector.Material = material;
        projector.Blend = ProjectorBlend.Light;
        projector.OrthographicSize = BeamLength / 2f;
        projector.AspectRatio = BeamWidth / BeamLength;
        projector.NearClipPlane = 0f;
        // Down to well below the wheels, so the road ahead is lit where it falls away.
        projector.FarClipPlane = above + 2.5f;
        projector.IgnoreObject = car;
        // Only the road and the ground beside it: every part of a car or a wall in the beam would be a draw more.
        projector.IgnoreLayers = ~(1 << TrackBuilder.SurfaceLayer);
        projector.Intensity = 2.6f;
        projector.MaxDistance = BeamReach;
        projector.Enabled = false;
        return projector;
    }

    /// <summary>The beam's pattern, one for every car: rows run from the bumper (top) to the far end, columns across.</summary>
    public static readonly Texture BeamImage = BeamPattern(64, 128);

    static Texture BeamPattern(int width, int height)
    {
        var t = new Texture("Headlight beam", width, height) { Repeat = false };
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                float ahead = (y + 0.5f) / height * BeamLength - 0.5f;
                float across = MathF.Abs(((x + 0.5f) / width * 2f - 1f) * BeamWidth / 2f);
                float s = BeamStrength(ahead, across);
                t.SetPixel(x, y, new Color(s, s, s));
            }
        t.Apply();
        return t;
    }

    /// <summary>
    /// Light on the road at a point <paramref name="ahead"/> m in front of the lamps and <paramref name="across"/> m
    /// to one side, 0..1: full from a few metres out, spreading as it goes and fading into the dark well before
    /// the box ends, so no edge of it shows.
    /// </summary>
    public static float BeamStrength(float ahead, float across)
    {
        if (ahead <= 0f) return 0f;
        float halfWidth = 1.1f + ahead * 0.3f;
        float side = 1f - Smooth(halfWidth * 0.45f, halfWidth, across);
        float rise = Smooth(0f, 3.5f, ahead);
        float fall = 1f / (1f + ahead * ahead / 900f) * (1f - Smooth(BeamLength * 0.6f, BeamLength - 1f, ahead));
        // The box's side edges stay dark whatever the spread.
        float edge = 1f - Smooth(BeamWidth / 2f - 2f, BeamWidth / 2f - 0.2f, across);
        return Scalar.Clamp01(side * rise * fall * edge);
    }

    static float Smooth(float a, float b, float x)
    {
        float t = Scalar.Clamp01((x - a) / (b - a));
        return t * t * (3f - 2f * t);
    }
}
