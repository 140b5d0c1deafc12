using Korvane.Engine;

namespace Korvane;

// The on-screen buttons' press and release handlers. Throttle, brake and steer buttons count only in mobile
// mode; in keyboard mode the keys own those inputs.
public partial class InputSystem
{
    public void Throttle()
    {
        if (controlType == InputType.Mobile) motorInput = 1f;
    }

    public void ThrottleRelease()
    {
        if (controlType == InputType.Mobile) motorInput = 0f;
    }

    public void Brake(bool state)
    {
        if (controlType == InputType.Mobile) motorInput = state ? -1f : 0f;
    }

    /// <summary>One smoothing step of the steering toward full right (true) or full left (false).</summary>
    public void Steer(bool state)
    {
        if (controlType != InputType.Mobile) return;
        float goal = state ? 1f : -1f;
        steerInput += (goal - steerInput) * Scalar.Clamp01(SteerButtonRate * Time.DeltaTime);
    }

    public void SteerRelease()
    {
        if (controlType == InputType.Mobile) steerInput = 0f;
    }

    /// <summary>Works in either mode; in keyboard mode the next frame's key state overwrites it.</summary>
    public void Hand_Brake(bool state) => handBrake = state;

    /// <summary>The pause control: pauses a running race, resumes a paused one.</summary>
    public void Pause_Game()
    {
        // Escape over the settings menu closes that menu, not the pause.
        if (Runtime.FindFirst<SettingsMenu>() is { HoldsKeys: true }) return;
        Runtime.FindFirst<Pause_Menu>()?.Toggle_Pause();
    }

    public void Switch_Camera() => Runtime.FindFirst<Korvane.CameraSwitch>()?.NextCamera();

    public void LoadLevel(string name) => Runtime.Scenes.Load(name);

    /// <summary>The nitro key, gamepad button or on-screen nitro button is held.</summary>
    public bool NitroHeld() => Bindings.Held(Runtime.Input, Race_Action.Nitro) || nitroButtonHeld;

    /// <summary>The nitro key, gamepad button or on-screen nitro button was let go this frame.</summary>
    public bool NitroReleased() => Bindings.Up(Runtime.Input, Race_Action.Nitro, Time.FrameCount) ||
                                   nitroButtonReleasedFrame == Time.FrameCount;

    bool nitroButtonHeld;
    long nitroButtonReleasedFrame = -1;

    /// <summary>The on-screen nitro button's press (true) and release (false); the nitro feature reads it through
    /// <see cref="NitroHeld"/> and <see cref="NitroReleased"/> like the key.</summary>
    public void Nitro_Button(bool state)
    {
        if (nitroButtonHeld && !state) nitroButtonReleasedFrame = Time.FrameCount;
        nitroButtonHeld = state;
    }
}
