using System.Numerics;

namespace Korvane.Content.Meshes;

public enum CarStyle { Hatchback, Saloon, Muscle, Sports, Pickup, OpenWheel, Roadster, Van, Rally, Supercar }
public enum RimStyle { FiveSpoke, TwinSpoke, MultiSpoke, Disc, Turbine, Steel }
public enum RoofStyle { None, Scoop, Rack, LightBar }
public enum SpoilerStyle { None, Lip, Wing, BigWing }
public enum BodyItem { None, BullBar, SideSkirts, BonnetScoop }

/// <summary>
/// Sizes and mounting points of a car style, in the car's own frame: origin on the ground midway between
/// the axles, +Z forward, +Y up, metres.
/// </summary>
public sealed record CarDimensions
{
    public required float Length { get; init; }
    /// <summary>Body width (mirrors excluded).</summary>
    public required float Width { get; init; }
    public required float Height { get; init; }
    public required float WheelBase { get; init; }
    /// <summary>Distance between the left and right wheel centres.</summary>
    public required float TrackWidth { get; init; }
    public required float WheelRadius { get; init; }
    public required float WheelWidth { get; init; }
    /// <summary>Height of the body's underside.</summary>
    public required float RideHeight { get; init; }
    /// <summary>Front and rear ends of the body (z).</summary>
    public required float FrontZ { get; init; }
    public required float RearZ { get; init; }
    /// <summary>Top centre of the roof; roof parts sit here.</summary>
    public required Vector3 RoofTop { get; init; }
    /// <summary>Top of the rear deck near its back edge; spoilers sit here.</summary>
    public required Vector3 SpoilerMount { get; init; }
    /// <summary>Top of the bonnet, midway along it; bonnet parts sit here.</summary>
    public required Vector3 BonnetTop { get; init; }
    /// <summary>Exhaust tip, pointing backward; flames start here.</summary>
    public required Vector3 Exhaust { get; init; }

    public float FrontAxleZ => WheelBase / 2;
    public float RearAxleZ => -WheelBase / 2;

    /// <summary>Wheel centres: front left, front right, rear left, rear right.</summary>
    public Vector3[] WheelPositions => new[]
    {
        new Vector3(-TrackWidth / 2, WheelRadius, FrontAxleZ), new Vector3(TrackWidth / 2, WheelRadius, FrontAxleZ),
        new Vector3(-TrackWidth / 2, WheelRadius, RearAxleZ), new Vector3(TrackWidth / 2, WheelRadius, RearAxleZ),
    };
}

/// <summary>Side profile of a closed body: deck heights along the car and the glasshouse on top.</summary>
internal sealed record BodyProfile
{
    public required float HalfWidth { get; init; }
    public required float TrackHalf { get; init; }
    public required float WheelRadius { get; init; }
    public required float WheelWidth { get; init; }
    public required float WheelBase { get; init; }
    public required float Ride { get; init; }
    /// <summary>(z, height of the deck top) from the rear end to the front end.</summary>
    public required (float Z, float Y)[] Deck { get; init; }
    /// <summary>Windscreen base, roof front, roof rear, rear-glass base (z).</summary>
    public required float[] Cabin { get; init; }
    public required float RoofY { get; init; }
    /// <summary>Roof half width as a fraction of the body's.</summary>
    public float RoofWidth { get; init; } = 0.78f;
    /// <summary>Bed floor from the rear end to this z (pickups).</summary>
    public float? BedEnd { get; init; }
    public int Exhausts { get; init; } = 1;
    /// <summary>No roof: a windscreen, roll hoops behind the seats and an open cockpit.</summary>
    public bool OpenTop { get; init; }
    /// <summary>Where the front side windows end and the B pillar stands, as a share of the roof's length.</summary>
    public float PillarShare { get; init; } = 0.46f;
    /// <summary>Panels instead of glass behind the B pillar (a van's load space).</summary>
    public bool PanelSides { get; init; }
    /// <summary>Flared arches and mud flaps (a rally car).</summary>
    public bool Flares { get; init; }
    /// <summary>Air intakes in the flanks ahead of the rear wheels (a mid-engined car).</summary>
    public bool SideIntakes { get; init; }

    public float RearZ => Deck[0].Z;
    public float FrontZ => Deck[^1].Z;

    public float DeckAt(float z)
    {
        if (z <= Deck[0].Z) return Deck[0].Y;
        for (int i = 1; i < Deck.Length; i++)
            if (z <= Deck[i].Z)
            {
                float f = (z - Deck[i - 1].Z) / MathF.Max(1e-4f, Deck[i].Z - Deck[i - 1].Z);
                return Deck[i - 1].Y + (Deck[i].Y - Deck[i - 1].Y) * f;
            }
        return Deck[^1].Y;
    }

    public static BodyProfile For(CarStyle style) => style switch
    {
        CarStyle.Hatchback => new BodyProfile
        {
            HalfWidth = 0.86f, TrackHalf = 0.74f, WheelRadius = 0.31f, WheelWidth = 0.21f, WheelBase = 2.45f, Ride = 0.2f,
            Deck = new[] { (-1.85f, 0.8f), (-1.72f, 0.95f), (0.75f, 0.97f), (1.7f, 0.84f), (2.05f, 0.66f) },
            Cabin = new[] { 0.75f, -0.05f, -1.45f, -1.76f }, RoofY = 1.45f,
        },
        CarStyle.Saloon => new BodyProfile
        {
            HalfWidth = 0.9f, TrackHalf = 0.78f, WheelRadius = 0.33f, WheelWidth = 0.22f, WheelBase = 2.75f, Ride = 0.2f,
            Deck = new[] { (-2.15f, 0.8f), (-2.0f, 0.97f), (-1.15f, 1.0f), (1.0f, 0.96f), (2.1f, 0.82f), (2.45f, 0.66f) },
            Cabin = new[] { 1.0f, 0.25f, -0.55f, -1.15f }, RoofY = 1.42f,
        },
        CarStyle.Muscle => new BodyProfile
        {
            HalfWidth = 0.95f, TrackHalf = 0.82f, WheelRadius = 0.35f, WheelWidth = 0.27f, WheelBase = 2.8f, Ride = 0.2f,
            Deck = new[] { (-2.2f, 0.86f), (-2.05f, 0.98f), (-1.3f, 0.99f), (1.2f, 0.99f), (2.4f, 0.93f), (2.6f, 0.74f) },
            Cabin = new[] { 1.2f, 0.35f, -0.6f, -1.35f }, RoofY = 1.32f, Exhausts = 2,
        },
        CarStyle.Sports => new BodyProfile
        {
            HalfWidth = 0.95f, TrackHalf = 0.82f, WheelRadius = 0.34f, WheelWidth = 0.26f, WheelBase = 2.55f, Ride = 0.13f,
            Deck = new[] { (-2.0f, 0.74f), (-1.85f, 0.88f), (-0.9f, 0.9f), (0.7f, 0.83f), (1.8f, 0.66f), (2.3f, 0.48f) },
            Cabin = new[] { 0.75f, -0.1f, -0.7f, -1.75f }, RoofY = 1.18f, RoofWidth = 0.7f, Exhausts = 2,
        },
        CarStyle.Pickup => new BodyProfile
        {
            HalfWidth = 0.97f, TrackHalf = 0.84f, WheelRadius = 0.39f, WheelWidth = 0.26f, WheelBase = 3.2f, Ride = 0.36f,
            Deck = new[] { (-2.4f, 0.8f), (-0.46f, 0.8f), (-0.45f, 1.14f), (1.2f, 1.16f), (2.5f, 1.08f), (2.8f, 0.92f) },
            Cabin = new[] { 1.2f, 0.5f, -0.33f, -0.43f }, RoofY = 1.86f, BedEnd = -0.46f,
        },
        CarStyle.Roadster => new BodyProfile
        {
            HalfWidth = 0.82f, TrackHalf = 0.71f, WheelRadius = 0.3f, WheelWidth = 0.22f, WheelBase = 2.3f, Ride = 0.14f,
            Deck = new[] { (-1.85f, 0.72f), (-1.7f, 0.86f), (-0.9f, 0.88f), (0.5f, 0.84f), (1.5f, 0.7f), (1.95f, 0.52f) },
            Cabin = new[] { 0.42f, -0.02f, -0.78f, -0.88f }, RoofY = 1.2f, OpenTop = true, Exhausts = 2,
        },
        CarStyle.Van => new BodyProfile
        {
            HalfWidth = 1.0f, TrackHalf = 0.86f, WheelRadius = 0.36f, WheelWidth = 0.24f, WheelBase = 3.3f, Ride = 0.3f,
            Deck = new[] { (-2.55f, 1.05f), (-2.45f, 1.2f), (1.5f, 1.2f), (2.3f, 1.02f), (2.6f, 0.84f) },
            Cabin = new[] { 1.55f, 1.0f, -2.4f, -2.5f }, RoofY = 2.25f, RoofWidth = 0.95f, PillarShare = 0.2f, PanelSides = true,
        },
        CarStyle.Rally => new BodyProfile
        {
            HalfWidth = 0.9f, TrackHalf = 0.8f, WheelRadius = 0.33f, WheelWidth = 0.24f, WheelBase = 2.5f, Ride = 0.24f,
            Deck = new[] { (-1.95f, 0.86f), (-1.82f, 1.0f), (0.72f, 1.02f), (1.7f, 0.9f), (2.1f, 0.72f) },
            Cabin = new[] { 0.72f, -0.05f, -1.5f, -1.84f }, RoofY = 1.5f, RoofWidth = 0.8f, Flares = true,
        },
        CarStyle.Supercar => new BodyProfile
        {
            HalfWidth = 1.0f, TrackHalf = 0.86f, WheelRadius = 0.35f, WheelWidth = 0.3f, WheelBase = 2.65f, Ride = 0.1f,
            Deck = new[] { (-2.2f, 0.82f), (-2.05f, 0.95f), (-1.2f, 0.98f), (0.2f, 0.86f), (1.0f, 0.74f), (1.65f, 0.64f), (2.25f, 0.44f) },
            Cabin = new[] { 0.55f, -0.15f, -0.75f, -1.9f }, RoofY = 1.1f, RoofWidth = 0.62f, Exhausts = 2, SideIntakes = true,
        },
        _ => throw new ArgumentOutOfRangeException(nameof(style), style, "the open-wheel racer has no closed body profile"),
    };
}
