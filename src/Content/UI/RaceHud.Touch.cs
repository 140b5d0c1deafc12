/*
 * Builds the on-screen race controls and connects them to the race's input component. Build calls
 * BuildTouch while it assembles the HUD, and BuildTouch makes its hold-down buttons through Pad,
 * so they share one look and one placement rule. Both steering layouts, arrows and joystick, are
 * created whatever the stored setting, and their roots are handed to the input component. The
 * finished tree goes to the race manager hidden, and the returned record ends up in the HUD parts.
 */
using System.Numerics;
using Korvane.Content.Sprites;
using Korvane.Engine;
using Korvane.Engine.Rendering;
using Korvane.Engine.UI;

namespace Korvane.Content.UI;

/// <summary>What the on-screen controls are made of.</summary>
public sealed record TouchControls(SceneObject Root, SceneObject Arrows, SceneObject JoystickObject, Joystick Stick,
    TouchButton Left, TouchButton Right, TouchButton Throttle, TouchButton Brake, TouchButton HandBrake, TouchButton Nitro,
    Button Pause, Button Camera);

public static partial class RaceHud
{
    /// <summary>Opacity of the on-screen controls at rest.</summary>
    public const float TouchAlpha = 0.55f;
    /// <summary>
    /// The alpha is part of this colour, so it fades only the button faces and the joystick base;
    /// icons, labels and the knob keep their own opacity.
    /// </summary>
    static readonly Color TouchColor = new(0.10f, 0.12f, 0.16f, TouchAlpha);

    /// <summary>
    /// The on-screen controls of a race (shown by the race manager in mobile mode): the arrow buttons or the
    /// joystick on the left, as the stored steering method says; pedals, hand brake and nitro on the right; pause
    /// and camera at the top. Wired to the scene's input system.
    /// </summary>
    static TouchControls BuildTouch(SceneObject root, Race_Manager race)
    {
        var controls = UiKit.Fill(root, "Mobile Controls").Owner;
        // The search covers inactive objects too, and may still find nothing: the controls are
        // then built all the same, but do nothing when pressed.
        var input = race.GetComponentInChildren<InputSystem>(includeInactive: true);

        var arrows = UiKit.Fill(controls, "Arrow Keys").Owner;
        var left = Pad(arrows, "Left", Icons.ArrowLeft, new Vector2(0, 0), new Vector2(40, 40), new Vector2(140, 140));
        var right = Pad(arrows, "Right", Icons.ArrowRight, new Vector2(0, 0), new Vector2(200, 40), new Vector2(140, 140));

        // The zero pivot makes (60, 50) the lower-left corner, so the stick spans 60 to 290 across
        // and overlaps the arrows at 40 to 340: the two layouts share one corner.
        var stickObject = UiKit.Rect(controls, "Joystick", new Vector2(0, 0), new Vector2(60, 50), new Vector2(230, 230), Vector2.Zero).Owner;
        var stickBase = stickObject.AddComponent<Image>();
        stickBase.Sprite = Icons.Disc; stickBase.Color = TouchColor; stickBase.PreserveAspect = true;
        var knob = UiKit.Rect(stickObject, "Handle", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(96, 96)).Owner.AddComponent<Image>();
        // The knob ignores raycasts so that a touch on it reaches the base, whose object carries
        // the Joystick.
        knob.Sprite = Icons.Disc; knob.Color = UiKit.Accent.WithAlpha(0.85f); knob.RaycastTarget = false;
        var stick = stickObject.AddComponent<Joystick>();
        stick.background = stickBase;
        stick.handle = knob;

        var throttle = Pad(controls, "Throttle", Icons.ArrowUp, new Vector2(1, 0), new Vector2(-40, 310), new Vector2(120, 170));
        // Throttle covers 160 to 40 units from the right edge, so a brake ending at 176 leaves a
        // gap of 16.
        var brake = Pad(controls, "Brake", Icons.ArrowDown, new Vector2(1, 0), new Vector2(-176, 310), new Vector2(120, 130));
        // Above the nitro bar, left of the gauge.
        var handBrake = Pad(controls, "Hand Brake", null, new Vector2(1, 0), new Vector2(-312, 100), new Vector2(124, 92), "HANDBRAKE");
        var nitro = Pad(controls, "Nitro", null, new Vector2(1, 0), new Vector2(-312, 204), new Vector2(124, 92), "NITRO");
        // Pause and camera are wired before the null check below, hence the conditional call in
        // each handler.
        var pause = UiKit.Button(controls, "Pause Button", "II", () => input?.Pause_Game())
            .At(new Vector2(1, 1), new Vector2(-24, -24), new Vector2(84, 64), new Vector2(1, 1));
        var camera = UiKit.Button(controls, "Camera Button", "CAM", () => input?.Switch_Camera())
            .At(new Vector2(1, 1), new Vector2(-120, -24), new Vector2(104, 64), new Vector2(1, 1));

        if (input != null)
        {
            // Steering is sent repeatedly during the hold, with false for left and true for right;
            // the pedals, hand brake and nitro report only press and release.
            left.WhileHeld = () => input.Steer(false);
            left.Released = input.SteerRelease;
            right.WhileHeld = () => input.Steer(true);
            right.Released = input.SteerRelease;
            throttle.Pressed = input.Throttle;
            throttle.Released = input.ThrottleRelease;
            brake.Pressed = () => input.Brake(true);
            brake.Released = () => input.Brake(false);
            handBrake.Pressed = () => input.Hand_Brake(true);
            handBrake.Released = () => input.Hand_Brake(false);
            nitro.Pressed = () => input.Nitro_Button(true);
            nitro.Released = () => input.Nitro_Button(false);
            input.joystick = stickObject;
            input.arrowKeys = arrows;
        }
        race.mobileControls = controls;
        controls.Hide();
        return new TouchControls(controls, arrows, stickObject, stick, left, right, throttle, brake, handBrake, nitro, pause, camera);
    }

    static TouchButton Pad(SceneObject parent, string name, Sprite? icon, Vector2 anchor, Vector2 position, Vector2 size, string? label = null)
    {
        // The anchor doubles as the pivot, so the position is an inset from that corner: anchor
        // (1, 0) with (-40, 310) puts the right edge 40 in and the bottom 310 up.
        var o = UiKit.Rect(parent, name, anchor, position, size, anchor).Owner;
        var face = o.AddComponent<Image>();
        face.Color = TouchColor; face.CornerRadius = UiKit.Radius + 6f; face.BorderWidth = 2f; face.BorderColor = new Color(1, 1, 1, 0.18f);
        if (icon != null)
        {
            var i = UiKit.Rect(o, "Icon", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(56, 56)).Owner.AddComponent<Image>();
            i.Sprite = icon; i.PreserveAspect = true; i.RaycastTarget = false;
        }
        if (label != null) UiKit.Label(o, "Label", label, 18f, TextAnchor.MiddleCenter, bold: true).RaycastTarget = false;
        var b = o.AddComponent<TouchButton>();
        b.Face = face;
        return b;
    }
}
