/*
 * Defines six of the garage's cars as plain data, with the body item groups they offer. Each entry
 * goes through FitToBody, which returns a copy whose wheel size, axle positions, track, mount
 * height and body box come from the dimensions of its Style. Values typed here for those would be
 * overwritten, and an entry without a Style throws while the class is being initialised. All,
 * filled on first use, gives the cars their numbers from its own hand-written list. A car declared
 * here therefore stays out of the garage until it is added there, and a changed price does not
 * move it.
 */
using System.Numerics;
using Korvane.Content.Meshes;
using Korvane.Engine.Physics;

namespace Korvane.Content.Cars;

public static partial class CarCatalogue
{
    /// <summary>
    /// Static fields in one file are initialised from top to bottom, so the three groups have to
    /// stay above the cars that read them. Moved below Hatchback, this field would still be null
    /// when that entry's ItemGroups array is built, and the code would compile with a null group in
    /// the array. All six cars here hold this same instance, so a change to its options reaches
    /// every one of them. Its place in the array varies: index 0 on Hatchback and Sports, for
    /// example, but index 1 on Pickup and Muscle.
    /// </summary>
    static readonly BodyItemGroup Skirts = new("Item 0", new[] { BodyItem.None, BodyItem.SideSkirts });
    /// <summary>
    /// Only Muscle and Sports list this group, and in opposite order: Muscle has it at index 0 with
    /// Skirts after it, Sports has Skirts first and this one at index 1. A position in ItemGroups
    /// therefore means nothing without the car it belongs to. The bonnet scoop is a choice apart
    /// from RoofStyle.Scoop in Roofs. Both cars offer both, so taking one away leaves the other in
    /// place, and Hatchback has the roof scoop without this group.
    /// </summary>
    static readonly BodyItemGroup Scoop = new("Item 1", new[] { BodyItem.None, BodyItem.BonnetScoop });
    /// <summary>
    /// Used in this file by Pickup alone, which puts it before Skirts. The number in a group's name
    /// is not its index in the car's array: on Pickup "Item 2" sits at index 0 and "Item 0" at
    /// index 1, with no "Item 1" at all. Within the group None is option 0 and BullBar option 1, so
    /// a new option added at the end keeps those positions, while one put in front shifts them. Van
    /// has VanBar, an equal group of its own, so an option added here does not reach it.
    /// </summary>
    static readonly BodyItemGroup Bar = new("Item 2", new[] { BodyItem.None, BodyItem.BullBar });

    /// <summary>Light front-drive hatch: the first car every player owns.</summary>
    public static readonly CarDefinition Hatchback = FitToBody(new CarDefinition
    {
        Name = "Hatchback", DisplayName = "Korvane Pico", Price = 0, Style = CarStyle.Hatchback, EngineVoice = "Hatch",
        DriverNames = new[] { "Mia Torres", "Jonas Hale" },
        CameraView = new(5.0f, 1.2f, 3.0f),
        DriveType = DriveType.Front, Mass = 1000f, EnginePower = 790f, BrakePower = 1150f, MaxSpeed = 82f,
        GearRatios = new[] { 0f, 1f, 0.94f, 0.88f, 0.82f, 0.76f }, NextGearSpeed = 95f, GearShiftDelay = 0.45f,
        CenterOfMass = new Vector3(0f, 0.3f, 0.15f), SuspensionDistance = 0.2f, Spring = 30000f, Damper = 3800f,
        PaintColors = Palette(0xE8B21C, 0xC8102E, 0x1C5FE8, 0xF2F2F2, 0x2E8B57, 0x222222, 0xFF6F3C, 0x8A2BE2),
        RimSets = new[] { RimStyle.Steel, RimStyle.FiveSpoke, RimStyle.MultiSpoke, RimStyle.Disc },
        Roofs = new[] { RoofStyle.None, RoofStyle.Rack, RoofStyle.Scoop },
        Spoilers = new[] { SpoilerStyle.None, SpoilerStyle.Lip, SpoilerStyle.Wing },
        ItemGroups = new[] { Skirts },
    });

    /// <summary>Rear-drive family saloon: steady, a touch quicker than the hatch.</summary>
    public static readonly CarDefinition Saloon = FitToBody(new CarDefinition
    {
        Name = "Saloon", DisplayName = "Korvane Strada", Price = 3000, Style = CarStyle.Saloon, EngineVoice = "Saloon",
        DriverNames = new[] { "Lena Brandt", "Omar Reyes" },
        CameraView = new(5.3f, 1.2f, 3.0f),
        DriveType = DriveType.Rear, Mass = 1350f, EnginePower = 1550f, BrakePower = 1650f, MaxSpeed = 90f,
        GearRatios = new[] { 0f, 1f, 0.82f, 0.68f, 0.58f, 0.5f }, NextGearSpeed = 105f, GearShiftDelay = 0.5f,
        CenterOfMass = new Vector3(0f, 0.32f, 0.05f), SuspensionDistance = 0.2f, Spring = 36000f, Damper = 4500f,
        PaintColors = Palette(0x2B4C7E, 0xB0B7BF, 0x111111, 0x7A1F2B, 0xF5F5F0, 0x3D5A40, 0xC9A66B, 0x5B2C83),
        RimSets = new[] { RimStyle.MultiSpoke, RimStyle.FiveSpoke, RimStyle.TwinSpoke, RimStyle.Turbine },
        Roofs = new[] { RoofStyle.None, RoofStyle.Rack },
        Spoilers = new[] { SpoilerStyle.None, SpoilerStyle.Lip, SpoilerStyle.Wing },
        ItemGroups = new[] { Skirts },
    });

    /// <summary>Heavy four-wheel-drive pickup on tall springs: slow to turn, hard to stop, never stuck.</summary>
    public static readonly CarDefinition Pickup = FitToBody(new CarDefinition
    {
        Name = "Pickup", DisplayName = "Korvane Ridgeback", Price = 5000, Style = CarStyle.Pickup, EngineVoice = "Pickup",
        DriverNames = new[] { "Cody Marsh", "Ines Duarte" },
        CameraView = new(6.0f, 1.6f, 3.0f),
        DriveType = DriveType.AllWheels, Mass = 1800f, EnginePower = 900f, BrakePower = 2500f, MaxSpeed = 84f,
        GearRatios = new[] { 0f, 1f, 0.93f, 0.86f, 0.8f, 0.74f }, NextGearSpeed = 98f, GearShiftDelay = 0.6f,
        CenterOfMass = new Vector3(0f, 0.42f, 0.2f), SuspensionDistance = 0.26f, Spring = 48000f, Damper = 6500f, MaxSteer = 38f,
        PaintColors = Palette(0x8B1A1A, 0x1F3A5F, 0xD8D2C4, 0x2F4F2F, 0x111111, 0xE07B00, 0x6B6E70, 0xF0E68C),
        RimSets = new[] { RimStyle.Steel, RimStyle.Disc, RimStyle.FiveSpoke },
        Roofs = new[] { RoofStyle.None, RoofStyle.LightBar, RoofStyle.Rack },
        Spoilers = new[] { SpoilerStyle.None, SpoilerStyle.Lip },
        ItemGroups = new[] { Bar, Skirts },
        SuspensionMax = 0.15f,
    });

    /// <summary>Big rear-drive V8: brutal off the line, heavy in the bends.</summary>
    public static readonly CarDefinition Muscle = FitToBody(new CarDefinition
    {
        Name = "Muscle", DisplayName = "Korvane Brute", Price = 8000, Style = CarStyle.Muscle, EngineVoice = "Muscle",
        DriverNames = new[] { "Rex Calder", "Dana Wolfe" },
        CameraView = new(5.4f, 1.15f, 3.0f),
        DriveType = DriveType.Rear, Mass = 1550f, EnginePower = 2100f, BrakePower = 2100f, MaxSpeed = 100f,
        GearRatios = new[] { 0f, 1f, 0.8f, 0.66f, 0.56f }, NextGearSpeed = 112f, GearShiftDelay = 0.45f,
        CenterOfMass = new Vector3(0f, 0.3f, 0f), SuspensionDistance = 0.2f, Spring = 40000f, Damper = 5000f,
        PaintColors = Palette(0xF2A900, 0x111111, 0xB22222, 0x1E90FF, 0xF5F5F5, 0x228B22, 0xFF4500, 0x4B0082),
        RimSets = new[] { RimStyle.TwinSpoke, RimStyle.FiveSpoke, RimStyle.Steel, RimStyle.Turbine },
        Roofs = new[] { RoofStyle.None, RoofStyle.Scoop },
        Spoilers = new[] { SpoilerStyle.None, SpoilerStyle.Lip, SpoilerStyle.Wing, SpoilerStyle.BigWing },
        ItemGroups = new[] { Scoop, Skirts },
    });

    /// <summary>Low four-wheel-drive sports car: quick, planted, the best brakes of the road cars.</summary>
    public static readonly CarDefinition Sports = FitToBody(new CarDefinition
    {
        Name = "Sports", DisplayName = "Korvane Vento", Price = 12000, Style = CarStyle.Sports, EngineVoice = "Sports",
        DriverNames = new[] { "Sofia Marin", "Kenji Arata" },
        CameraView = new(5.0f, 1.0f, 3.2f),
        DriveType = DriveType.AllWheels, Mass = 1300f, EnginePower = 760f, BrakePower = 1900f, MaxSpeed = 108f,
        GearRatios = new[] { 0f, 1f, 0.95f, 0.9f, 0.85f, 0.8f, 0.76f }, NextGearSpeed = 125f, GearShiftDelay = 0.35f,
        CenterOfMass = new Vector3(0f, 0.26f, -0.05f), SuspensionDistance = 0.15f, Spring = 42000f, Damper = 5000f,
        ForwardFriction = Grip(1.6f), FrontSidewaysFriction = SideGrip(1.1f), RearSidewaysFriction = SideGrip(1.4f),
        PaintColors = Palette(0xD7263D, 0xF5F5F5, 0x1B1B1E, 0x0077B6, 0xFFD100, 0x2EC4B6, 0xFF7F11, 0x9D4EDD),
        RimSets = new[] { RimStyle.Turbine, RimStyle.MultiSpoke, RimStyle.FiveSpoke, RimStyle.TwinSpoke },
        Roofs = new[] { RoofStyle.None, RoofStyle.Scoop },
        Spoilers = new[] { SpoilerStyle.None, SpoilerStyle.Lip, SpoilerStyle.Wing, SpoilerStyle.BigWing },
        ItemGroups = new[] { Skirts, Scoop },
        SuspensionMin = -0.04f, SuspensionMax = 0.06f,
    });

    /// <summary>Open-wheel single-seater: light, fastest, grippiest, and the dearest.</summary>
    public static readonly CarDefinition Racer = FitToBody(new CarDefinition
    {
        Name = "Racer", DisplayName = "Korvane Apex", Price = 20000, Style = CarStyle.OpenWheel, EngineVoice = "Racer",
        DriverNames = new[] { "Luca Ferro", "Ayla Koenig" },
        CameraView = new(4.8f, 0.9f, 3.5f),
        DriveType = DriveType.Rear, Mass = 720f, EnginePower = 1050f, BrakePower = 1150f, MaxSpeed = 118f,
        GearRatios = new[] { 0f, 1f, 0.84f, 0.72f, 0.63f, 0.56f, 0.5f }, NextGearSpeed = 130f, GearShiftDelay = 0.25f,
        CenterOfMass = new Vector3(0f, 0.22f, -0.15f), SuspensionDistance = 0.1f, Spring = 38000f, Damper = 3600f, MaxSteer = 40f,
        ForwardFriction = Grip(1.7f), FrontSidewaysFriction = SideGrip(1.25f), RearSidewaysFriction = SideGrip(1.55f),
        PaintColors = Palette(0xE10600, 0x00A19C, 0xFF8700, 0x0600EF, 0xF5F5F5, 0x006F62, 0xFFD800, 0x111111),
        RimSets = new[] { RimStyle.Disc, RimStyle.MultiSpoke, RimStyle.Turbine },
        Roofs = new[] { RoofStyle.None },
        Spoilers = new[] { SpoilerStyle.Wing, SpoilerStyle.BigWing, SpoilerStyle.Lip },
        ItemGroups = new[] { Skirts },
        SuspensionMin = -0.03f, SuspensionMax = 0.05f,
    });
}
