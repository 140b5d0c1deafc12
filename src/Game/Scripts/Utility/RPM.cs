using System.Collections;
using System.Globalization;
using System.Numerics;
using Korvane.Engine;

namespace Korvane;

/// <summary>Speedometer and rev gauge of the player's car: rev bar, needle, speed and gear readouts.</summary>
public class RPM : Component
{
    /// <summary>Factor from the controller's speed (mph) to the number shown.</summary>
    public float speedMultiplier = 1.7f;
    /// <summary>Needle limits, degrees.</summary>
    public float minAngle = 30f;
    public float maxAngle = 300f;

    EasyCarController? carController;
    float rpm;
    float revFill;
    float needleAngle;
    string speedText = "";
    string gearText = "";

    /// <summary>Fill amount of the image the needle follows.</summary>
    internal float radialFill;

    protected override void Start() => StartSequence(Find_Car());

    IEnumerator Find_Car()
    {
        yield return Wait.EndOfFrame;
        carController = Runtime.FindWithTag("Player")?.GetComponent<EasyCarController>();
    }

    protected override void Update()
    {
        if (carController == null) return;
        needleAngle = Needle_Angle(radialFill);
        rpm += (carController.Revs - rpm) * Math.Clamp(5f * Time.DeltaTime, 0f, 1f);
        revFill = Rev_Fill(rpm);
        speedText = Speed_Text(carController.currentSpeed * speedMultiplier);
        gearText = (carController.currentGear + 1).ToString(CultureInfo.InvariantCulture);
    }

    internal float Needle_Angle(float fill) => Math.Clamp(fill * 360f, minAngle, maxAngle);

    /// <summary>Needle turned clockwise on screen by the angle.</summary>
    internal static Quaternion Needle_Rotation(float angle) => Rotation.AngleAxis(-angle, Vector3.UnitZ);

    internal static float Rev_Fill(float revs) => Math.Clamp(revs - 0.1f, 0.07f, 0.7f);

    internal static string Speed_Text(float shown) =>
        ((int)MathF.Round(shown, MidpointRounding.ToEven)).ToString(CultureInfo.InvariantCulture) + " km";

    internal float RevFill => revFill;
    internal float NeedleAngle => needleAngle;
    internal string SpeedText => speedText;
    internal string GearText => gearText;
}
