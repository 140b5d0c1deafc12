using Korvane.Engine;
using Korvane.Engine.Physics;
using Korvane.Engine.Rendering;

namespace Korvane;

/// <summary>
/// Impacts on one of a car's part colliders: puts the car's collision sound and sparks at the contact point and
/// plays them, with the car audio's thresholds. (The car's own root collider is the car audio's to handle.)
/// </summary>
public class CollisionEffects : Component
{
    /// <summary>Extra impact speed, m/s, sparks need beyond the sound's threshold.</summary>
    public const float SparkMargin = 3f;

    /// <summary>Effects are on.</summary>
    public bool sparks = true;

    EasyCarAudio? carAudio;

    protected override void Start() => carAudio = Owner.Root.GetComponent<EasyCarAudio>();

    protected override void OnContactBegin(Contact contact)
    {
        if (contact.PointCount == 0) Impact(contact.RelativeSpeed, null);
        else Impact(contact.RelativeSpeed, contact.GetPoint(0).Point);
    }

    protected override void OnContactEnd(Contact contact)
    {
        var spark = carAudio?.collisionSpark?.GetComponent<ParticleEffect>();
        if (spark != null) spark.EmissionEnabled = false;
    }

    /// <summary>An impact at <paramref name="speed"/> m/s at <paramref name="point"/> (world).</summary>
    internal void Impact(float speed, System.Numerics.Vector3? point)
    {
        var audio = carAudio;
        if (!sparks || audio == null || speed <= audio.collisionVelocity) return;
        var source = audio.collisionSource;
        if (source != null && point is { } at) source.Transform.Position = at;
        var spark = audio.collisionSpark;
        if (spark != null && speed > audio.collisionVelocity + SparkMargin)
        {
            if (point is { } sparkAt) spark.Transform.Position = sparkAt;
            var effect = spark.GetComponent<ParticleEffect>();
            if (effect != null) effect.EmissionEnabled = true;
        }
        if (source != null && !source.IsPlaying) source.PlayOneShot(audio.collisionClip);
    }
}
