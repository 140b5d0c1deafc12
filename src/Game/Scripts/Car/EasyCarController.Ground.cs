using System.Numerics;
using Korvane.Engine.Audio;
using Korvane.Engine.Physics;

namespace Korvane;

public partial class EasyCarController
{
    /// <summary>Length of the player's ground ray, m.</summary>
    const float GroundRayLength = 3f;

    /// <summary>Stands in for the physics ray cast in tests: the nearest collider along the ray, or null.</summary>
    internal Func<Vector3, Vector3, float, Collider?>? groundRay;

    internal void DirectionTest()
    {
        var velocity = rigid.Velocity;
        float length = velocity.Length();
        var direction = length > 0.00001f ? velocity / length : Vector3.Zero;
        float d = Vector3.Dot(Transform.Forward, direction);
        // Between the two thresholds the car keeps its last direction, so a skid does not flicker the lights.
        if (d > 0.5f) reversing = false;
        else if (d < -0.5f) reversing = true;
    }

    void GroundCheck()
    {
        if (rayPosition == null) return;
        var origin = rayPosition.Position;
        var direction = -rayPosition.Up;
        Collider? hit;
        if (groundRay != null) hit = groundRay(origin, direction, GroundRayLength);
        else hit = Runtime.Physics.Raycast(origin, direction, GroundRayLength, out var rayHit) ? rayHit.Collider : null;
        if (hit != null) OnGroundHit(hit);
    }

    /// <summary>
    /// What the ground ray found under the player's car: sets <c>inRoad</c> and the grass skid loop. A surface with a
    /// sound of its own (dirt, gravel) gives it to both skid loops, and rumbles under the car like grass while it
    /// moves, though it counts as road.
    /// </summary>
    internal void OnGroundHit(Collider collider)
    {
        var grass = vehicleAudio.grassSkidSource;
        var own = collider.Transform.Owner.GetComponent<Surface_Sound>()?.skidClip;
        bool ground = collider.Transform.Owner.CompareTag("Ground");
        inRoad = !ground;
        if (vehicleAudio.asphaltSkidSource is { } road) UseClip(road, own ?? vehicleAudio.asphaltSkidClip);
        if (grass == null) return;
        if (!ground && own == null)
        {
            if (grass.IsPlaying) grass.Stop();
            return;
        }
        UseClip(grass, own ?? vehicleAudio.grassSkidClip);
        if (currentSpeed > 14f)
        {
            if (!grass.IsPlaying) grass.Play();
        }
        else if (grass.IsPlaying)
        {
            grass.Stop();
        }
    }

    /// <summary>Swaps a loop's clip, carrying on at once if it was playing.</summary>
    static void UseClip(AudioSource source, AudioClip? clip)
    {
        if (clip == null || source.Clip == clip) return;
        bool playing = source.IsPlaying;
        source.Clip = clip;
        if (playing) source.Play();
    }
}
