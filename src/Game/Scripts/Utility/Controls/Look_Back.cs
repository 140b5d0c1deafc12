using Korvane.Engine;
using Korvane.Engine.Rendering;

namespace Korvane;

/// <summary>
/// The look-back control: while it is held the race is seen through a camera ahead of the player's car looking back
/// over its nose; letting go gives the view that was shown back.
/// </summary>
public class Look_Back : Component
{
    public InputSystem? input;
    public CameraSwitch? cameraSwitch;
    /// <summary>The rear view; carries a camera (and no audio listener: the shown view keeps its ears).</summary>
    public SceneObject? rearView;
    /// <summary>Where the camera sits in the car's frame, m (ahead of the bonnet and above the roof).</summary>
    public System.Numerics.Vector3 offset = new(0f, 2.1f, 5.2f);
    /// <summary>Point looked at in the car's frame, m (behind the car).</summary>
    public System.Numerics.Vector3 lookAt = new(0f, 1.0f, -8f);

    Transform? target;
    bool shown;

    public bool Showing => shown;

    protected override void Start() => SetRear(false);

    protected override void LateUpdate()
    {
        if (target == null || target.Owner.IsDestroyed) target = Runtime.FindWithTag("Player")?.Transform;
        bool want = input != null && input.LookingBack && target != null;
        if (want && rearView != null && target != null)
        {
            var from = target.TransformPoint(offset);
            rearView.Transform.Position = from;
            rearView.Transform.LookAt(target.TransformPoint(lookAt));
        }
        if (want == shown) return;
        shown = want;
        if (cameraSwitch == null) { SetRear(want); return; }
        if (want)
        {
            foreach (var view in cameraSwitch.cameras)
                if (view != null)
                    foreach (var camera in view.GetComponentsInChildren<Camera>(includeInactive: true)) camera.Enabled = false;
            if (rearView != null) cameraSwitch.ApplyQuality(rearView, SecureStashbook.GetInt("QualityLevel"));
            SetRear(true);
        }
        else
        {
            SetRear(false);
            cameraSwitch.SelectCamera(cameraSwitch.currentCamera);
        }
    }

    void SetRear(bool on)
    {
        if (rearView == null) return;
        foreach (var camera in rearView.GetComponentsInChildren<Camera>(includeInactive: true)) camera.Enabled = on;
    }
}
