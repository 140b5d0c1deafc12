using Korvane.Engine;
using Korvane.Engine.Physics;

namespace Korvane;

/// <summary>
/// Lays skidmarks for the physics wheel on its object: every physics step, while the wheel slides sideways on a
/// surface tagged "Road", it adds a section to the scene's <see cref="Skidmarks_Manager"/>, and it switches the
/// car's asphalt skid sound and wheel smoke. Nothing happens before the car's race has started, or in a scene
/// without a manager.
/// </summary>
public class WheelSkidmarks : Component
{
    /// <summary>Tag of the surfaces that take marks.</summary>
    public const string RoadTag = "Road";

    /// <summary>Index of this wheel in the car's wheel list; the car controller sets it at start.</summary>
    public int wheelID;
    /// <summary>Sideways slip (absolute) above which the wheel marks.</summary>
    public float startSlipValue = 0.4f;

    Skidmarks_Manager? skidmarksMananger;
    /// <summary>Id of the last section this wheel added; −1 while no strip is open.</summary>
    int lastSkidmark = -1;
    PhysicsWheel? wheel_col;
    /// <summary>The wheel's current ground contact is a surface tagged "Road".</summary>
    bool inRoad;
    SceneObject? carRigid;
    EasyCarAudio? carAudio;
    RigidBody? _body;

    protected override void Start()
    {
        // The car's root carries its audio and body; looked up through the parents, so a car placed under
        // another object still finds its own.
        carAudio = GetComponentInParent<EasyCarAudio>();
        carRigid = carAudio?.Owner ?? Transform.Root.Owner;
        _body = carRigid.GetComponent<RigidBody>() ?? GetComponentInParent<RigidBody>();
        wheel_col = GetComponent<PhysicsWheel>();
        skidmarksMananger = Runtime.FindFirst<Skidmarks_Manager>();
    }

    protected override void FixedUpdate()
    {
        if (wheel_col == null) return;
        wheel_col.GetGroundHit(out var hit);
        Mark(hit);
    }

    /// <summary>One physics step of marking from the wheel's ground contact (an all-zero contact in the air).</summary>
    internal void Mark(in WheelHit hit)
    {
        if (carAudio == null || !carAudio.raceIsStarted || skidmarksMananger == null) return;
        inRoad = hit.Collider != null && hit.Collider.Owner.Tag == RoadTag;
        float slip = MathF.Abs(hit.SidewaysSlip);

        bool marking = false;
        if (slip > startSlipValue && inRoad && float.IsFinite(slip))
        {
            // Two steps ahead of the contact, so the mark keeps up with the car when it is drawn.
            var velocity = _body?.Velocity ?? default;
            lastSkidmark = skidmarksMananger.AddSkidMark(hit.Point + 2f * velocity * Time.FixedDeltaTime, hit.Normal, slip * 0.5f, lastSkidmark);
            marking = lastSkidmark != -1;
        }
        else lastSkidmark = -1;

        SetWheelFlag(marking);
        carAudio.Check_InRoad();
        if (marking) Play_Skid_Sound();
        // Once stopped, the other gripping wheels have nothing left to stop.
        else if (!carAudio.inRoadCheck && (carAudio.SkidSmokeOn || (carAudio.asphaltSkidSource?.IsPlaying ?? false))) Stop_Skid_Sound();
    }

    void SetWheelFlag(bool on)
    {
        var flags = carAudio!.checkWheel;
        if ((uint)wheelID < (uint)flags.Length) flags[wheelID] = on;
    }

    /// <summary>On the road the asphalt skid loops (started once) with every wheel smoking; off it both stop.</summary>
    public void Play_Skid_Sound()
    {
        if (carAudio == null) return;
        var source = carAudio.asphaltSkidSource;
        if (inRoad) { if (source != null && !source.IsPlaying) source.Play(); }
        else if (source != null && source.IsPlaying) source.Stop();
        carAudio.SetWheelSmokes(inRoad);
    }

    /// <summary>Stops the asphalt skid and every wheel's smoke.</summary>
    public void Stop_Skid_Sound()
    {
        if (carAudio == null) return;
        var source = carAudio.asphaltSkidSource;
        if (source != null && source.IsPlaying) source.Stop();
        carAudio.SetWheelSmokes(false);
    }

    /// <summary>Whether this wheel's strip is open (it marked in the last step).</summary>
    internal bool Marking => lastSkidmark != -1;
}
