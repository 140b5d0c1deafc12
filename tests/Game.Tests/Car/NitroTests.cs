/*
 * Tests the nitro tank from input to effect: a key, bumper or touch button makes a request, the
 * tank burns or refills, and the car's mass, traction, flames, sound and gauges follow. NitroRig
 * builds the scene, and tests alternate between changing input or tank state and running a counted
 * number of frames. Expected amounts come straight from those counts, so changing the frame time
 * or the drain and refill rates shifts nearly every number here. Keyboard and touch modes are
 * exclusive, and they differ in how they treat an empty tank.
 */
using System.Numerics;
using Korvane.Content.Cars;
using Korvane.Engine;
using Korvane.Engine.Input;
using Korvane.Engine.Physics;
using Korvane.Engine.Rendering;
using Korvane.Engine.UI;

namespace Korvane.Game.Tests.Car;

/// <summary>
/// The player's car (template-built, floating) with its tank, the input system and the scene's nitro control
/// with both gauges. 0.02 s frames: a boost frame drains 1 unit, a refill frame adds 0.2.
/// </summary>
sealed class NitroRig : IDisposable
{
    public readonly HeadlessHost Host = new(frameTime: 0.02f);
    public Nitro Control = null!;
    public InputSystem Input = null!;
    public Image PcGauge = null!, TouchGauge = null!;
    public SceneObject PcUI = null!, TouchUI = null!;
    /// <summary>
    /// Looks the component up on the car at each read, so it works only once the load callback has
    /// assigned Car.
    /// </summary>
    public Nitro_Feature Tank => Car.GetComponent<Nitro_Feature>()!;
    public SceneObject Car = null!;
    public EasyCarController Controller => Car.GetComponent<EasyCarController>()!;
    public RigidBody Body => Car.GetComponent<RigidBody>()!;
    /// <summary>
    /// Mass before any boost, the baseline for the mass assertions.
    /// </summary>
    public readonly float RestMass;

    public NitroRig(InputType control = InputType.Keyboard, NitroBoostPower power = NitroBoostPower.X2, bool started = true)
    {
        // The runtime is made current and the stashbook initialised before the scene loads. The
        // test that builds its own host keeps the same order.
        Host.Runtime.MakeCurrent();
        SecureStashbook.Init();
        Host.Load("Track", scene =>
        {
            var cam = scene.Create("Main Camera");
            cam.Tag = "MainCamera";
            cam.AddComponent<Camera>().FieldOfView = 55f;
            Car = new CarTemplateBuilder().Build(CarCatalogue.Starter, "Player");
            // Without gravity the car hangs at the height set below, so no ground contact or fall
            // interferes with the nitro checks.
            Car.GetComponent<RigidBody>()!.UseGravity = false;
            Car.GetComponent<Nitro_Feature>()!.nitroBoost = power;
            // The template's boost sound has no clip without a sound bank; it needs one to be heard playing.
            Car.GetComponent<Nitro_Feature>()!.nitroSource!.Clip = CarRig.Tone;
            Car.Transform.Position = new Vector3(0, 20, 0);
            scene.Add(Car);
            Input = scene.Create("Race Manager").CreateChild("Input System").AddComponent<InputSystem>();
            // The control argument acts only through this flag, which decides whether the keys or
            // the touch button own the nitro.
            Input.autoSwitchPlatform = control == InputType.Mobile;
            var hud = scene.Create("HUD");
            Control = hud.AddComponent<Nitro>();
            PcUI = hud.CreateChild("PC Nitro");
            TouchUI = hud.CreateChild("Touch Nitro");
            PcGauge = PcUI.AddComponent<Image>();
            TouchGauge = TouchUI.AddComponent<Image>();
            Control.PcUI = PcUI;
            Control.mobileUI = TouchUI;
            Control.nitroSliderPC = PcGauge;
            Control.nitroSliderMobile = TouchGauge;
        });
        RestMass = Body.Mass;
        // The scene runs for three frames before control and the race flag are granted. With
        // started false the tank refuses to burn until a test sets raceIsStarted itself.
        Host.Frames(3);
        Input.canControl = true;
        Tank.raceIsStarted = started;
    }

    /// <summary>
    /// Builds a new array at each read, so emission is checked as it stands at that moment.
    /// </summary>
    public ParticleEffect[] Flames => Tank.nitroParticles.Select(o => o.GetComponent<ParticleEffect>()!).ToArray();

    /// <summary>
    /// The key stays in the given state across frames until the next call changes it.
    /// </summary>
    public void Hold(bool down) => Host.Runtime.Input.SetKey(Key.LeftShift, down);

    public void Frames(int n) => Host.Frames(n);

    public void Dispose() => Host.Dispose();
}

public class NitroTests
{
    [Fact]
    public void Holding_the_key_burns_the_tank_lightens_the_car_and_lights_the_flames()
    {
        using var rig = new NitroRig();
        Assert.True(rig.Flames.Length > 0);
        Assert.All(rig.Flames, f => Assert.False(f.EmissionEnabled));
        rig.Hold(true);
        rig.Frames(10);
        // Ten burning frames take 10 units from 100, and both gauges show 0.9. Mass falls to a
        // third while traction rises to 3, its inverse.
        Assert.Equal(90f, rig.Tank.Amount, 3);
        Assert.True(rig.Tank.Boosting);
        Assert.True(rig.Controller.nitro_Mode);
        Assert.Equal(rig.RestMass / 3f, rig.Body.Mass, 2);
        Assert.Equal(3f, rig.Controller.nitroTraction, 3);
        Assert.All(rig.Flames, f => Assert.True(f.EmissionEnabled));
        Assert.True(rig.Tank.nitroSource!.IsPlaying);
        Assert.Equal(0.9f, rig.PcGauge.FillAmount, 3);
        Assert.Equal(0.9f, rig.TouchGauge.FillAmount, 3);

        rig.Hold(false);
        rig.Frames(5);
        // Five refill frames add 5 × 0.2 = 1 unit, from 90 to 91.
        Assert.Equal(91f, rig.Tank.Amount, 3);
        Assert.False(rig.Controller.nitro_Mode);
        Assert.Equal(rig.RestMass, rig.Body.Mass);
        Assert.Equal(1f, rig.Controller.nitroTraction);
        Assert.All(rig.Flames, f => Assert.False(f.EmissionEnabled));
        Assert.False(rig.Tank.nitroSource!.IsPlaying);
    }

    [Fact]
    public void A_full_tank_burns_for_two_seconds_and_refills_from_empty_in_ten()
    {
        using var rig = new NitroRig();
        rig.Hold(true);
        // At 1 unit per frame, 99 frames leave 1 unit and the boost still on. The hundredth
        // empties the tank, which is 2 s at 0.02 s per frame.
        rig.Frames(99);
        Assert.True(rig.Tank.Boosting);
        rig.Frames(1);
        Assert.False(rig.Tank.Boosting);
        Assert.Equal(0f, rig.Tank.Amount, 3);
        rig.Hold(false);
        // Refilling 100 units at 0.2 per frame takes 500 frames, or 10 s, so one frame earlier the
        // tank is still short of full.
        rig.Frames(499);
        Assert.True(rig.Tank.Amount < 100f);
        rig.Frames(1);
        Assert.Equal(100f, rig.Tank.Amount, 2);
    }

    [Fact]
    public void A_press_with_the_tank_at_exactly_zero_asks_for_nothing()
    {
        using var rig = new NitroRig();
        rig.Tank.Amount = 0f;
        rig.Hold(true);
        rig.Frames(1);
        Assert.False(rig.Tank.Boosting);
        Assert.False(rig.Controller.nitro_Mode);
        Assert.Equal(rig.RestMass, rig.Body.Mass);
        Assert.False(rig.Control.Requested);
    }

    [Theory]
    [InlineData(InputType.Keyboard)]
    [InlineData(InputType.Mobile)]
    public void A_burn_that_empties_the_tank_ends_in_the_same_frame_and_only_the_key_refills_while_held(InputType control)
    {
        using var rig = new NitroRig(control);
        Assert.Equal(control == InputType.Keyboard, rig.Control.KeyboardMode);
        rig.Tank.Amount = 0.5f;
        if (control == InputType.Keyboard) rig.Hold(true);
        else rig.Control.Apply_Nitro();
        rig.Frames(1);
        // A burning frame takes its whole unit even when less is left, so 0.5 becomes -0.5. The
        // boost and the lighter mass end in that same frame.
        Assert.Equal(-0.5f, rig.Tank.Amount, 3);
        Assert.False(rig.Tank.Boosting);
        Assert.False(rig.Controller.nitro_Mode);
        Assert.Equal(rig.RestMass, rig.Body.Mass);

        // Still held: the key's next frame finds the tank empty and lets it refill; the touch button keeps asking.
        rig.Frames(1);
        // The key gives up its request on an empty tank, so the refill adds 0.2. The touch request
        // stays up and blocks the refill until Release_Nitro.
        if (control == InputType.Keyboard) Assert.Equal(-0.3f, rig.Tank.Amount, 3);
        else Assert.Equal(-0.5f, rig.Tank.Amount, 3);

        if (control == InputType.Mobile)
        {
            rig.Control.Release_Nitro();
            rig.Frames(1);
            Assert.Equal(-0.3f, rig.Tank.Amount, 3);
        }
    }

    [Fact]
    public void A_burn_that_lands_exactly_on_empty_ends_instead_of_burning_on_an_empty_tank()
    {
        using var rig = new NitroRig(InputType.Mobile);
        // Three units last exactly three frames and land on 0, not below it. The button is never
        // released, so the 20 extra frames check that a standing request cannot restart the boost.
        rig.Tank.Amount = 3f;
        rig.Control.Apply_Nitro();
        rig.Frames(2);
        Assert.True(rig.Tank.Boosting);
        rig.Frames(1);
        Assert.Equal(0f, rig.Tank.Amount, 3);
        Assert.False(rig.Tank.Boosting);
        Assert.Equal(rig.RestMass, rig.Body.Mass);
        rig.Frames(20);
        Assert.False(rig.Tank.Boosting);
    }

    [Fact]
    public void Refilling_overshoots_a_full_tank_by_at_most_one_frame_and_the_gauge_shows_the_value()
    {
        using var rig = new NitroRig();
        // The tank is below 100, so it gets a full step of 0.2 and reaches 100.1. From there on it
        // counts as full and the next ten frames add nothing.
        rig.Tank.Amount = 99.9f;
        rig.Frames(1);
        Assert.Equal(100.1f, rig.Tank.Amount, 3);
        rig.Frames(10);
        Assert.Equal(100.1f, rig.Tank.Amount, 3);
        // The gauge cannot show more than full.
        Assert.Equal(1f, rig.PcGauge.FillAmount);
    }

    /// <summary>
    /// The factors are 1/2, 1/3 and 1/4 of the rest mass. The return to rest is compared without
    /// tolerance, so a mass that drifts by rounding over a boost would fail.
    /// </summary>
    [Theory]
    [InlineData(NitroBoostPower.X1, 0.5f)]
    [InlineData(NitroBoostPower.X2, 1f / 3f)]
    [InlineData(NitroBoostPower.X3, 0.25f)]
    public void Each_power_scales_the_mass_while_it_burns_and_the_mass_comes_back_exactly(NitroBoostPower power, float factor)
    {
        using var rig = new NitroRig(power: power);
        rig.Hold(true);
        rig.Frames(5);
        Assert.Equal(rig.RestMass * factor, rig.Body.Mass, 3);
        rig.Hold(false);
        rig.Frames(2);
        Assert.Equal(rig.RestMass, rig.Body.Mass);
    }

    [Fact]
    public void Nothing_burns_before_the_start_nor_once_the_player_no_longer_drives()
    {
        using var rig = new NitroRig(started: false);
        // The key is down from before the start to after the finish, so only raceIsStarted and
        // canControl can switch the boost on and off.
        rig.Hold(true);
        rig.Frames(5);
        Assert.Equal(100f, rig.Tank.Amount);
        Assert.False(rig.Tank.Boosting);

        rig.Tank.raceIsStarted = true;
        rig.Frames(5);
        Assert.True(rig.Tank.Boosting);
        // The finish hands the car to its driver: the boost goes out although the key is still down.
        rig.Input.canControl = false;
        rig.Frames(1);
        Assert.False(rig.Tank.Boosting);
        Assert.Equal(rig.RestMass, rig.Body.Mass);
    }

    [Fact]
    public void Keyboard_mode_shows_the_keyboard_gauge_and_touch_mode_the_button()
    {
        using (var keys = new NitroRig())
        {
            Assert.True(keys.PcUI.ActiveSelf);
            Assert.False(keys.TouchUI.ActiveSelf);
            // The touch button does nothing while the keys own the nitro.
            keys.Control.Apply_Nitro();
            keys.Frames(2);
            Assert.False(keys.Tank.Boosting);
        }
        using var touch = new NitroRig(InputType.Mobile);
        Assert.False(touch.PcUI.ActiveSelf);
        Assert.True(touch.TouchUI.ActiveSelf);
        // In touch mode the held key has no effect, the mirror image of the ignored button above.
        touch.Hold(true);
        touch.Frames(2);
        Assert.False(touch.Tank.Boosting);
        touch.Control.Apply_Nitro();
        touch.Frames(2);
        Assert.True(touch.Tank.Boosting);
    }

    [Fact]
    public void A_race_without_nitro_hides_both_gauges()
    {
        // NitroRig has no option to disable nitro, so the scene is built by hand. enableNitro is
        // cleared before the car joins the scene, and the gauge images are left unassigned.
        using var host = new HeadlessHost(frameTime: 0.02f);
        host.Runtime.MakeCurrent();
        SecureStashbook.Init();
        SceneObject pc = null!, touch = null!;
        host.Load("Track", scene =>
        {
            var car = new CarTemplateBuilder().Build(CarCatalogue.Starter, "Player");
            car.GetComponent<Nitro_Feature>()!.enableNitro = false;
            scene.Add(car);
            var nitro = scene.Create("HUD").AddComponent<Nitro>();
            nitro.PcUI = pc = scene.Create("PC");
            nitro.mobileUI = touch = scene.Create("Touch");
        });
        host.Frames(3);
        Assert.False(pc.ActiveSelf);
        Assert.False(touch.ActiveSelf);
    }

    [Fact]
    public void The_gamepad_bumper_boosts_like_the_key()
    {
        using var rig = new NitroRig();
        // The pad is connected before its button is pressed. The rig is in keyboard mode, so the
        // bumper shares that mode with the key, and letting go ends the boost within one frame.
        rig.Host.Runtime.Input.SetGamepadConnected(true);
        rig.Host.Runtime.Input.SetGamepadButton(GamepadButton.RightBumper, true);
        rig.Frames(3);
        Assert.True(rig.Tank.Boosting);
        rig.Host.Runtime.Input.SetGamepadButton(GamepadButton.RightBumper, false);
        rig.Frames(1);
        Assert.False(rig.Tank.Boosting);
    }
}
