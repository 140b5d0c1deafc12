using System.Numerics;
using Korvane.Engine.Input;

namespace Korvane.Game.Tests.Player;

public class InputSystemTests
{
    [Fact]
    public void With_the_platform_switch_on_the_on_screen_buttons_drive_and_the_keyboard_works_alongside()
    {
        using var rig = new InputRig(autoSwitch: true);
        rig.Input.canControl = true;
        Assert.Equal(InputType.Mobile, rig.Input.controlType);

        rig.Input.Throttle();
        rig.Frames();
        Assert.Equal(1f, rig.Car.throttleInput);
        rig.Input.Brake(true);
        rig.Frames();
        Assert.Equal(-1f, rig.Car.throttleInput);
        rig.Input.Brake(false);
        rig.Frames();
        Assert.Equal(0f, rig.Car.throttleInput);

        // One hand steers on screen while the other holds the throttle key; the camera key still switches.
        rig.Input.Steer(true);
        rig.Hold(30, Key.UpArrow, Key.C);
        Assert.Equal(1f, rig.Car.throttleInput);
        Assert.True(rig.Car.steerInput > 0f);
        Assert.Equal(1, rig.Switch.currentCamera);
        rig.Release(Key.UpArrow, Key.C);
        // The axis falls back over a few frames, then the on-screen pedal (released) is all there is.
        rig.Frames(30);
        Assert.Equal(0f, rig.Car.throttleInput);
    }

    [Fact]
    public void The_on_screen_nitro_button_counts_as_the_nitro_key()
    {
        using var rig = new InputRig(autoSwitch: true);
        rig.Input.Nitro_Button(true);
        Assert.True(rig.Input.NitroHeld());
        rig.Frames();
        Assert.True(rig.Input.NitroHeld());
        rig.Input.Nitro_Button(false);
        Assert.False(rig.Input.NitroHeld());
        Assert.True(rig.Input.NitroReleased());
        rig.Frames();
        Assert.False(rig.Input.NitroReleased());
    }

    [Fact]
    public void Keyboard_mode_drives_from_the_axes_and_keys()
    {
        using var rig = new InputRig();
        rig.Input.canControl = true;
        Assert.Equal(InputType.Keyboard, rig.Input.controlType);

        rig.Hold(60, Key.UpArrow, Key.LeftArrow, Key.Space);
        Assert.Equal((1f, -1f), (rig.Car.throttleInput, rig.Car.steerInput));
        Assert.True(rig.Input.HandBrakeHeld);

        rig.Release(Key.UpArrow, Key.LeftArrow, Key.Space);
        rig.Hold(1, Key.DownArrow);
        Assert.True(rig.Car.throttleInput < 0f);
        Assert.False(rig.Input.HandBrakeHeld);
    }

    [Fact]
    public void Keyboard_camera_key_acts_once_per_press()
    {
        using var rig = new InputRig();
        rig.Input.canControl = true;

        rig.Hold(10, Key.C);
        Assert.Equal(1, rig.Switch.currentCamera);
        rig.Release(Key.C);
        rig.Frames();
        rig.Hold(1, Key.C);
        Assert.Equal(0, rig.Switch.currentCamera);
    }

    [Fact]
    public void Rebound_keys_and_buttons_drive_the_race_and_the_keys_they_replaced_do_not()
    {
        using var rig = new InputRig();
        rig.Input.canControl = true;
        var bindings = Control_Bindings.Load();
        bindings.Bind_Key(Race_Action.Throttle, 0, Key.K);
        bindings.Bind_Key(Race_Action.HandBrake, 0, Key.J);
        bindings.Bind_Key(Race_Action.Camera, 0, Key.V);
        bindings.Bind_Pad(Race_Action.Nitro, Pad_Binding.Of(GamepadButton.X));
        rig.Input.Reload_Bindings();

        rig.Hold(60, Key.K, Key.J, Key.V);
        Assert.Equal(1f, rig.Car.throttleInput, 3);
        Assert.True(rig.Input.HandBrakeHeld);
        Assert.Equal(1, rig.Switch.currentCamera);
        rig.Release(Key.K, Key.J, Key.V);
        rig.Hold(60, Key.UpArrow, Key.Space, Key.C);
        Assert.Equal(0f, rig.Car.throttleInput, 3);
        Assert.False(rig.Input.HandBrakeHeld);
        Assert.Equal(1, rig.Switch.currentCamera);
        rig.Release(Key.UpArrow, Key.Space, Key.C);

        rig.Device.SetGamepadConnected(true);
        rig.Device.SetGamepadButton(GamepadButton.X, true);
        rig.Frames(1);
        Assert.True(rig.Input.NitroHeld());
        rig.Device.SetGamepadButton(GamepadButton.X, false);
        rig.Frames(1);
        Assert.True(rig.Input.NitroReleased());
    }

    [Fact]
    public void Gamepad_drives_in_keyboard_mode()
    {
        using var rig = new InputRig();
        rig.Input.canControl = true;
        rig.Device.SetGamepadConnected(true);
        rig.Device.SetGamepadAxis(GamepadAxis.RightTrigger, 1f);
        rig.Device.SetGamepadAxis(GamepadAxis.LeftX, 0.6f);
        rig.Device.SetGamepadButton(GamepadButton.A, true);
        rig.Device.SetGamepadButton(GamepadButton.Y, true);
        rig.Frames(2);

        Assert.Equal(1f, rig.Car.throttleInput, 3);
        Assert.True(rig.Car.steerInput > 0.4f);
        Assert.True(rig.Input.HandBrakeHeld);
        Assert.Equal(1, rig.Switch.currentCamera);
    }

    [Fact]
    public void In_keyboard_mode_the_on_screen_drive_buttons_do_nothing_but_the_hand_brake_sets_until_the_next_frame()
    {
        using var rig = new InputRig();
        rig.Input.canControl = true;

        rig.Input.Throttle();
        rig.Input.Brake(true);
        rig.Input.Steer(true);
        Assert.Equal((0f, 0f), (rig.Input.MotorInput, rig.Input.SteerInput));

        rig.Input.Hand_Brake(true);
        Assert.True(rig.Input.HandBrakeHeld);
        rig.Frames();
        Assert.False(rig.Input.HandBrakeHeld);
    }

    [Fact]
    public void Nothing_reaches_the_car_while_control_is_off_and_it_keeps_its_last_inputs()
    {
        using var rig = new InputRig(autoSwitch: true);
        rig.Input.Throttle();
        rig.Frames(5);
        Assert.Equal(0f, rig.Car.throttleInput);

        rig.Input.canControl = true;
        rig.Frames();
        rig.Input.canControl = false;
        rig.Input.Brake(true);
        rig.Frames(5);
        Assert.Equal(1f, rig.Car.throttleInput);
    }

    [Fact]
    public void Players_driver_is_switched_off_and_without_a_player_car_the_system_stays_idle()
    {
        using (var rig = new InputRig())
        {
            Assert.Same(rig.Car, rig.Input.Controller);
            Assert.False(rig.Rig.Car.GetComponent<Car_AI>()!.Enabled);
        }
        using (var idle = new InputRig(withCar: false))
        {
            idle.Input.canControl = true;
            idle.Hold(5, Key.UpArrow, Key.C);
            Assert.Null(idle.Input.Controller);
            Assert.Equal(0, idle.Switch.currentCamera);
        }
    }

    [Theory]
    // stored ControlType, joystick shown, arrows shown, joystick steering, tilt steering
    [InlineData(0, false, true, false, false)]
    [InlineData(1, true, false, true, false)]
    [InlineData(2, false, false, false, true)]
    [InlineData(7, true, true, false, false)]   // unknown: the scene's own state stays
    public void Stored_control_type_picks_the_steering_method(int type, bool joystick, bool arrows, bool joystickSteer, bool tilt)
    {
        using var rig = new InputRig(type, autoSwitch: true);
        Assert.Equal(joystick, rig.JoystickObject.ActiveSelf);
        Assert.Equal(arrows, rig.Arrows.ActiveSelf);
        Assert.Equal(joystickSteer, rig.Input.JoystickSteering);
        Assert.Equal(tilt, rig.Input.TiltSteering);
    }

    [Theory]
    [InlineData(0f, 10f)]      // absent: written as 10 before use
    [InlineData(100f, 100f)]
    public void Tilt_gain_comes_from_the_store(float stored, float expected)
    {
        using var rig = new InputRig(2, autoSwitch: true, storedSensibility: stored);
        Assert.Equal(expected, rig.Input.accelSensibility);
        Assert.Equal(expected, SecureStashbook.GetFloat("accelSensibility"));
    }

    [Theory]
    // sensor x, gain, frame time, expected steering
    [InlineData(0.2f, 100f, 1f / 60f, 0f)]
    [InlineData(-0.2f, 100f, 1f / 60f, 0f)]
    [InlineData(0.21f, 100f, 1f / 60f, 0.35f)]
    [InlineData(0.5f, 100f, 1f / 60f, 0.8333f)]
    [InlineData(0.5f, 100f, 1f / 30f, 1.6667f)]   // proportional to the frame time
    [InlineData(-0.3f, 10f, 1f / 60f, -0.05f)]
    public void Tilt_steering_has_a_dead_zone_and_scales_with_frame_time(float tilt, float gain, float frameTime, float expected)
    {
        using var rig = new InputRig(2, autoSwitch: true, storedSensibility: gain, frameTime: frameTime);
        rig.Input.canControl = true;
        rig.Tilt(tilt);
        rig.Frames();
        Assert.Equal(expected, rig.Car.steerInput, 3);
    }

    [Theory]
    [InlineData(1f, 1f / 60f, 0.3833f)]
    [InlineData(-0.5f, 1f / 60f, -0.1917f)]
    [InlineData(1f, 1f / 30f, 0.7667f)]
    public void Joystick_steering_scales_with_frame_time_and_overwrites_the_steer_buttons(float x, float frameTime, float expected)
    {
        using var rig = new InputRig(1, autoSwitch: true, frameTime: frameTime);
        rig.Input.canControl = true;
        rig.Stick.position = new Vector2(x, 0.3f);
        rig.Input.Steer(x < 0);
        rig.Frames();
        Assert.Equal(expected, rig.Car.steerInput, 3);
    }

    [Fact]
    public void Each_steer_button_call_is_one_smoothing_step_and_release_centres()
    {
        using var rig = new InputRig(0, autoSwitch: true);
        rig.Input.canControl = true;
        float f = 25f / 60f;

        rig.Input.Steer(true);
        Assert.Equal(f, rig.Input.SteerInput, 4);
        rig.Input.Steer(true);
        Assert.Equal(f + (1 - f) * f, rig.Input.SteerInput, 4);
        rig.Frames();
        Assert.Equal(rig.Input.SteerInput, rig.Car.steerInput);

        rig.Input.SteerRelease();
        rig.Frames();
        Assert.Equal(0f, rig.Car.steerInput);
    }
}
