using System.Numerics;

namespace Korvane;

/// <summary>
/// On the car's body: raises or lowers it by the stored ride-height offset, always from where the body stood
/// when the car was made, so offsets never add up.
/// </summary>
public class Suspension_Loader : Choice_Loader_Base
{
    /// <summary>The lowest and highest offsets the car allows, m; a stored value beyond them is held to them.</summary>
    public float minHeight = -0.1f;
    public float maxHeight = 0.2f;

    Vector3 originalPosition;

    /// <summary>The offset on show, m.</summary>
    public float Current { get; private set; }

    public string Key => Customize_Rules.Key(carID, "Suspension");

    protected override void Awake()
    {
        originalPosition = Transform.LocalPosition;
        Apply(Customize_Rules.Is_Owned(carID) ? SecureStashbook.GetFloat(Key) : 0f);
    }

    /// <summary>Stores <paramref name="value"/> and sets the body that far above its first position; a locked car is not changed.</summary>
    public void Select_Suspension(float value)
    {
        if (!Customize_Rules.Is_Owned(carID)) return;
        SecureStashbook.SetFloat(Key, Apply(value));
    }

    /// <summary>The offset a value comes to on this car: within its range, and 0 for a value that is no number.</summary>
    public float Valid(float value)
    {
        if (!float.IsFinite(value)) return 0f;
        float lo = MathF.Min(minHeight, maxHeight), hi = MathF.Max(minHeight, maxHeight);
        return Math.Clamp(value, lo, hi);
    }

    float Apply(float value)
    {
        Current = Valid(value);
        Transform.LocalPosition = originalPosition + new Vector3(0f, Current, 0f);
        return Current;
    }
}
