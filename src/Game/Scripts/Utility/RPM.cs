using System.Collections;
using System.Globalization;
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane;

/// <summary>Speedometer and rev gauge of the player's car: rev bar, needle, speed and gear readouts.</summary>
public class RPM : Component
{
    public Image? rpmSlider;
    public Text? speed;
    public Text? gear;
    /// <summary>Factor from the controller's speed (mph) to the number shown.</summary>
    public float speedMultiplier = 1.7f;
    /// <summary>The needle follows this image's fill; it must be a filled image with the radial 360 method.</summary>
    public Image? radialImage;
    /// <summary>The needle.</summary>
    public RectTransform? targetObject;
    /// <summary>Needle limits, degrees.</summary>
    public float minAngle = 30f;
    public float maxAngle = 300f;

    EasyCarController? carController;
    float rpm;

    protected override void Start() => StartSequence(Find_Car());

    IEnumerator Find_Car()
    {
        yield return Wait.EndOfFrame;
        carController = Runtime.FindWithTag("Player")?.GetComponent<EasyCarController>();
    }

    protected override void Update()
    {
        if (carController == null) return;
        if (radialImage == null || radialImage.Type != ImageType.Filled || radialImage.FillMethod != FillMethod.Radial360)
        {
            Runtime.Log.Warning("Image must be of type 'Filled' with 'Radial 360' fill method.");
            return;
        }
        if (targetObject != null) targetObject.Transform.LocalRotation = Needle_Rotation(Needle_Angle(radialImage.FillAmount));

        rpm += (carController.Revs - rpm) * Math.Clamp(5f * Time.DeltaTime, 0f, 1f);
        if (rpmSlider != null) rpmSlider.FillAmount = Rev_Fill(rpm);
        // New texts only when the shown number changes (not every frame).
        if (speed != null)
        {
            int shownSpeed = Speed_Number(carController.currentSpeed * speedMultiplier);
            if (shownSpeed != lastSpeed || !ReferenceEquals(speed.Value, speedText))
                speed.Value = speedText = Speed_Text(lastSpeed = shownSpeed);
        }
        if (gear != null)
        {
            int shownGear = carController.currentGear + 1;
            if (shownGear != lastGear || !ReferenceEquals(gear.Value, gearText))
                gear.Value = gearText = (lastGear = shownGear).ToString(CultureInfo.InvariantCulture);
        }
    }

    int lastSpeed = int.MinValue, lastGear = int.MinValue;
    string? speedText, gearText;

    internal float Needle_Angle(float fill) => Math.Clamp(fill * 360f, minAngle, maxAngle);

    /// <summary>Needle turned clockwise on screen by the angle.</summary>
    internal static Quaternion Needle_Rotation(float angle) => Rotation.AngleAxis(-angle, Vector3.UnitZ);

    internal static float Rev_Fill(float revs) => Math.Clamp(revs - 0.1f, 0.07f, 0.7f);

    internal static string Speed_Text(float shown) => Speed_Text(Speed_Number(shown));

    static int Speed_Number(float shown) => (int)MathF.Round(shown, MidpointRounding.ToEven);

    static string Speed_Text(int shown) => shown.ToString(CultureInfo.InvariantCulture) + " km";
}
