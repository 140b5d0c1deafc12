using System.Numerics;
using Korvane.Engine.Physics;
using Korvane.Content.Meshes;
using Korvane.Engine.Rendering;

namespace Korvane.Content.Cars;

/// <summary>
/// Everything that makes one car differ from another: a catalogue entry, not code. Lengths in metres
/// (local to the car: +X right, +Y up, +Z forward), mass in kg, torques in N·m, speeds in mph.
/// </summary>
public sealed record CarDefinition
{
    public required string Name { get; init; }
    /// <summary>What the garage shows; the template name when empty.</summary>
    public string DisplayName { get; init; } = "";
    /// <summary>Garage price, coins; 0 for a car owned from the start.</summary>
    public int Price { get; init; }
    /// <summary>Top speeds a computer driver of this car picks between now and then, mph; 85 % to 100 % of <see cref="MaxSpeed"/> when unset.</summary>
    public (float Min, float Max)? ComputerSpeedRange { get; init; }
    /// <summary>Names of the computer drivers of this car, one per computer template.</summary>
    public string[] DriverNames { get; init; } = { "Computer" };
    /// <summary>
    /// Chase-camera framing for this car, set on the player's car: distance behind, m; height, m (the tight race
    /// camera's pivot above the car, the orbit camera's rise above its look point); and the offset, which the tight
    /// camera adds to its pitch in degrees and the orbit camera lifts its look point by in metres.
    /// </summary>
    public CameraViewValues CameraView { get; init; } = new(5.2f, 1.2f, 3f);
    /// <summary>Name of the engine voice in the sound bank.</summary>
    public string EngineVoice { get; init; } = Sounds.EngineVoice.Saloon.Name;

    // Drivetrain
    public DriveType DriveType { get; init; } = DriveType.Rear;
    /// <summary>Motor-torque scale and bound, N·m.</summary>
    public float EnginePower { get; init; } = 2000f;
    /// <summary>Brake torque at full brake, N·m.</summary>
    public float BrakePower { get; init; } = 2000f;
    /// <summary>Top speed held by drag, mph.</summary>
    public float MaxSpeed { get; init; } = 74f;
    /// <summary>Ratio per gear; entry 0 is unused, so it holds one entry more than there are gears.</summary>
    public float[] GearRatios { get; init; } = { 0f, 0.72f, 0.64f, 0.56f, 0.48f, 0.42f, 0.37f, 0.33f };
    /// <summary>Speed that spans all gear bands, mph.</summary>
    public float NextGearSpeed { get; init; } = 150f;
    /// <summary>Seconds an upshift takes.</summary>
    public float GearShiftDelay { get; init; } = 0.7f;
    public float MaxSteer { get; init; } = 43f;
    public float BrakeFriction { get; init; } = 4f;
    public float HandBrakeFriction { get; init; } = 0.75f;

    // Body
    public float Mass { get; init; } = 1200f;
    /// <summary>Centre of mass, local, m; kept low so the car does not roll over.</summary>
    public Vector3 CenterOfMass { get; init; } = new(0f, 0.2f, 0f);
    /// <summary>Full extents of the body box (collider and placeholder mesh), m.</summary>
    public Vector3 BodySize { get; init; } = new(1.8f, 0.9f, 4.3f);
    /// <summary>Centre of the body box, local, m.</summary>
    public Vector3 BodyCenter { get; init; } = new(0f, 0.75f, 0f);

    // Wheels
    public float WheelRadius { get; init; } = 0.36f;
    public float WheelWidth { get; init; } = 0.26f;
    public float WheelMass { get; init; } = 20f;
    /// <summary>Front axle, local z, m.</summary>
    public float FrontAxle { get; init; } = 1.35f;
    /// <summary>Rear axle, local z, m.</summary>
    public float RearAxle { get; init; } = -1.3f;
    /// <summary>Half the distance between the left and right wheel centres, m.</summary>
    public float HalfTrack { get; init; } = 0.8f;
    /// <summary>Height of the top of the suspension travel, local, m.</summary>
    public float MountHeight { get; init; } = 0.6f;
    public float SuspensionDistance { get; init; } = 0.25f;
    public float Spring { get; init; } = 35000f;
    public float Damper { get; init; } = 4500f;
    public float TargetPosition { get; init; } = 0.5f;
    public FrictionCurve ForwardFriction { get; init; } = new(0.4f, 1f, 0.8f, 0.5f, 1.5f);
    /// <summary>Front tyres grip a little less sideways than the rear so the car pushes wide at the limit instead of spinning.</summary>
    public FrictionCurve FrontSidewaysFriction { get; init; } = new(0.2f, 1f, 0.5f, 0.75f, 1.0f);
    public FrictionCurve RearSidewaysFriction { get; init; } = new(0.2f, 1f, 0.5f, 0.75f, 1.3f);

    // Look
    /// <summary>Shaped body and parts of this style; null keeps the plain box body.</summary>
    public CarStyle? Style { get; init; }
    /// <summary>Paint palette; entry 0 is the colour the car is built in (<see cref="BodyColor"/> when empty).</summary>
    public Color[] PaintColors { get; init; } = Array.Empty<Color>();
    /// <summary>Underglow palette; entry 0 is black, no neon.</summary>
    public Color[] NeonColors { get; init; } = DefaultNeons;
    /// <summary>Rim sets, each fitted to all four wheels; entry 0 is fitted when built.</summary>
    public RimStyle[] RimSets { get; init; } = { RimStyle.FiveSpoke };
    public RoofStyle[] Roofs { get; init; } = { RoofStyle.None };
    public SpoilerStyle[] Spoilers { get; init; } = { SpoilerStyle.None };
    /// <summary>Groups of alternative body items; piece 0 of each group is fitted when built.</summary>
    public BodyItemGroup[] ItemGroups { get; init; } = Array.Empty<BodyItemGroup>();
    /// <summary>Rim colours, at most eight; entry 0 stands for the finish the rims are built in.</summary>
    public Color[] RimColors { get; init; } = DefaultRimColors;
    /// <summary>How far the body may be raised (positive) or lowered (negative) from its built height, m.</summary>
    public float SuspensionMin { get; init; } = -0.05f;
    public float SuspensionMax { get; init; } = 0.1f;
    public Color BodyColor { get; init; } = Color.FromHex(0xC8102E);
    public Color WheelColor { get; init; } = Color.FromHex(0x1A1A1A);
    public Color BrakeLightColor { get; init; } = Color.FromHex(0xFF1A1A);
    public Color ReverseLightColor { get; init; } = Color.White;

    public static readonly Color[] DefaultNeons =
    {
        Color.Black.WithAlpha(0f), Color.FromHex(0x00C8FF), Color.FromHex(0xFF2ED1), Color.FromHex(0x39FF14), Color.FromHex(0xFF6A00), Color.FromHex(0x8A2BFF),
    };

    public static readonly Color[] DefaultRimColors =
    {
        Color.FromHex(0xB8BBC0), Color.FromHex(0x1C1C1E), Color.FromHex(0xC9A227), Color.FromHex(0x8C5A32), Color.FromHex(0xF2F2F2),
        Color.FromHex(0x4A4F57), Color.FromHex(0xC8102E), Color.FromHex(0x1E5FD8),
    };

    /// <summary>The colour the car is built in.</summary>
    public Color Paint => PaintColors.Length > 0 ? PaintColors[0] : BodyColor;

    /// <summary>The computer drivers' top-speed range, mph.</summary>
    public (float Min, float Max) ComputerSpeeds => ComputerSpeedRange ?? (MathF.Round(MaxSpeed * 0.85f), MaxSpeed);

    /// <summary>The garage name.</summary>
    public string Title => string.IsNullOrWhiteSpace(DisplayName) ? Name : DisplayName;

    /// <summary>Forward gears: one fewer than <see cref="GearRatios"/> entries.</summary>
    public int NumberOfGears => GearRatios.Length - 1;

    /// <summary>Top of the suspension of wheel i, local, in the controller's order: front left, front right, rear left, rear right.</summary>
    public Vector3 WheelMount(int i) => new(i % 2 == 0 ? -HalfTrack : HalfTrack, MountHeight, i < 2 ? FrontAxle : RearAxle);

    /// <summary>Refuses values the car could not be built or driven from.</summary>
    public void Validate()
    {
        if (string.IsNullOrWhiteSpace(Name)) throw new ArgumentException("a car needs a name");
        if (GearRatios.Length < 2) throw new ArgumentException($"car '{Name}': gear ratios need entry 0 (unused) and at least one gear");
        if (NextGearSpeed <= 0f) throw new ArgumentException($"car '{Name}': the gear speed span must be positive");
        if (Mass <= 0f || WheelRadius <= 0f) throw new ArgumentException($"car '{Name}': mass and wheel radius must be positive");
        if (Price < 0) throw new ArgumentException($"car '{Name}': the price cannot be negative");
        if (DriverNames.Length == 0 || DriverNames.Any(string.IsNullOrWhiteSpace))
            throw new ArgumentException($"car '{Name}': computer drivers need names");
        if (!Sounds.EngineVoice.All.Any(v => v.Name == EngineVoice)) throw new ArgumentException($"car '{Name}': no engine voice '{EngineVoice}'");
        if (NeonColors.Length == 0 || RimSets.Length == 0 || Roofs.Length == 0 || Spoilers.Length == 0 || ItemGroups.Any(g => g.Pieces.Length == 0))
            throw new ArgumentException($"car '{Name}': every part set needs at least its default piece");
        if (ComputerSpeeds.Min <= 0f || ComputerSpeeds.Min > ComputerSpeeds.Max) throw new ArgumentException($"car '{Name}': computer speed range is not a range of speeds");
        if (SuspensionMin > SuspensionMax) throw new ArgumentException($"car '{Name}': suspension range is upside down");
    }
}

/// <summary>Chase-camera framing a car asks for: distance behind and height above it, m, and the look offset (height or pitch).</summary>
public readonly record struct CameraViewValues(float Distance, float Height, float HeightOffset);

/// <summary>Alternative body items of one group (the stored choice is keyed by <paramref name="Name"/>); piece 0 is the default.</summary>
public sealed record BodyItemGroup(string Name, BodyItem[] Pieces);
