using Korvane.Engine;

namespace Korvane.Content.Cars;

public sealed partial class CarTemplateBuilder
{
    /// <summary>Sideways slip past which a tyre leaves a mark: beyond the grip peak, in a real slide, not a hard corner.</summary>
    public const float SkidSlip = 0.4f;

    /// <summary>
    /// The wheels' skidmarks and the car's squeal: each car squeals a little off the others' pitch (by its name,
    /// so the same car always sounds the same), or a pack sliding together sums into one hollow tone.
    /// </summary>
    void FitSkids(SceneObject root, CarDefinition carSpec)
    {
        foreach (var wheel in root.GetComponentsInChildren<WheelSkidmarks>(includeInactive: true)) wheel.startSlipValue = SkidSlip;
        var squeal = root.GetComponent<EasyCarAudio>()?.asphaltSkidSource;
        if (squeal == null) return;
        uint h = 2166136261;
        foreach (char ch in carSpec.Name) h = (h ^ ch) * 16777619;
        squeal.Pitch = 0.94f + 0.12f * (h % 1000) / 999f;
    }
}
