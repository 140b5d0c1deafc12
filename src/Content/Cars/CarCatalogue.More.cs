/*
 * Adds four cars to the catalogue: Roadster, Van, Rally and Supercar. In All they stand among the
 * others by price, as numbers 2, 4, 6 and 9, and a car put in the middle of that list renumbers
 * those after it. Name has to be unique across the class, because Get returns the first match in
 * All. The order of DriverNames counts too: FieldFor gives each rival car its first driver and
 * turns to the second names only when more than nine rivals are asked for, so ten cars with two
 * names each yield at most eighteen.
 */
using System.Numerics;
using Korvane.Content.Meshes;
using Korvane.Engine.Physics;

namespace Korvane.Content.Cars;

public static partial class CarCatalogue
{
    // Initialisers of one partial class run file by file, so these cars keep item groups of their own.
    static readonly BodyItemGroup LowSkirts = new("Item 0", new[] { BodyItem.None, BodyItem.SideSkirts });
    /// <summary>
    /// Van's only item group, equal to Bar in name and options but a separate instance. C# fixes
    /// the order of static initialisers only within one file, so a car here that read Bar could
    /// find it still null, with no complaint at compile time. Calls to Palette, Grip, SideGrip and
    /// FitToBody do not depend on that order: they are methods, and they read no static field of
    /// this class. A change to the bull bar options has to be made in both groups if Pickup and Van
    /// are to stay alike.
    /// </summary>
    static readonly BodyItemGroup VanBar = new("Item 2", new[] { BodyItem.None, BodyItem.BullBar });
    /// <summary>
    /// Used by Rally alone, and needed above it so that the field is set when Rally's array is
    /// built. Its options are the same as those of LowSkirts, so in the data only the group name,
    /// "Item 3" against "Item 0", tells the two apart. None comes first here, but not in Rally's
    /// other lists: Roofs starts with Scoop and Spoilers with Wing, and both end with None. Index 0
    /// therefore stands for the bare car in this group only, not in those two.
    /// </summary>
    static readonly BodyItemGroup Flaps = new("Item 3", new[] { BodyItem.None, BodyItem.SideSkirts });

    /// <summary>Light open two-seater: little power, less weight, darts into corners like a kart.</summary>
    public static readonly CarDefinition Roadster = FitToBody(new CarDefinition
    {
        Name = "Roadster", DisplayName = "Korvane Zephyr", Price = 4000, Style = CarStyle.Roadster, EngineVoice = "Roadster",
        DriverNames = new[] { "Nina Sato", "Pablo Vidal" },
        CameraView = new(4.6f, 1.0f, 3.0f),
        DriveType = DriveType.Rear, Mass = 820f, EnginePower = 860f, BrakePower = 1000f, MaxSpeed = 86f,
        GearRatios = new[] { 0f, 1f, 0.86f, 0.74f, 0.64f, 0.56f }, NextGearSpeed = 98f, GearShiftDelay = 0.3f,
        CenterOfMass = new Vector3(0f, 0.24f, -0.05f), SuspensionDistance = 0.14f, Spring = 30000f, Damper = 3400f, MaxSteer = 42f,
        ForwardFriction = Grip(1.6f), FrontSidewaysFriction = SideGrip(1.15f), RearSidewaysFriction = SideGrip(1.35f),
        PaintColors = Palette(0x2E86C1, 0xE74C3C, 0xF4D03F, 0xF5F5F0, 0x1E8449, 0x17202A, 0xEB984E, 0xAF7AC5),
        RimSets = new[] { RimStyle.MultiSpoke, RimStyle.FiveSpoke, RimStyle.Turbine },
        Roofs = new[] { RoofStyle.None },
        Spoilers = new[] { SpoilerStyle.None, SpoilerStyle.Lip },
        ItemGroups = new[] { LowSkirts },
        SuspensionMin = -0.03f, SuspensionMax = 0.05f,
    });

    /// <summary>Heavy panel van: slow to get going and to stop, but nothing pushes it aside.</summary>
    public static readonly CarDefinition Van = FitToBody(new CarDefinition
    {
        Name = "Van", DisplayName = "Korvane Haulmaster", Price = 6500, Style = CarStyle.Van, EngineVoice = "Van",
        DriverNames = new[] { "Bert Olsen", "Grace Mbeki" },
        CameraView = new(6.4f, 1.9f, 3.0f),
        DriveType = DriveType.Rear, Mass = 2150f, EnginePower = 2700f, BrakePower = 3000f, MaxSpeed = 84f,
        GearRatios = new[] { 0f, 1f, 0.84f, 0.72f, 0.62f, 0.55f }, NextGearSpeed = 96f, GearShiftDelay = 0.65f,
        CenterOfMass = new Vector3(0f, 0.36f, 0.1f), SuspensionDistance = 0.22f, Spring = 52000f, Damper = 7000f, MaxSteer = 38f,
        PaintColors = Palette(0xF2F2EE, 0x1F3A93, 0xC0392B, 0x2C3E50, 0xF39C12, 0x27AE60, 0x7F8C8D, 0x6C3483),
        RimSets = new[] { RimStyle.Steel, RimStyle.Disc, RimStyle.FiveSpoke },
        Roofs = new[] { RoofStyle.None, RoofStyle.Rack, RoofStyle.LightBar },
        Spoilers = new[] { SpoilerStyle.None, SpoilerStyle.Lip },
        ItemGroups = new[] { VanBar },
        SuspensionMax = 0.12f,
    });

    /// <summary>Four-wheel-drive rally car on knobbly tyres: the car for dirt and gravel.</summary>
    public static readonly CarDefinition Rally = FitToBody(new CarDefinition
    {
        Name = "Rally", DisplayName = "Korvane Sterra", Price = 10000, Style = CarStyle.Rally, EngineVoice = "Rally",
        DriverNames = new[] { "Timo Laine", "Carla Ruiz" },
        CameraView = new(5.0f, 1.3f, 3.0f),
        DriveType = DriveType.AllWheels, Mass = 1230f, EnginePower = 820f, BrakePower = 1700f, MaxSpeed = 98f,
        GearRatios = new[] { 0f, 1f, 0.93f, 0.87f, 0.81f, 0.76f, 0.72f }, NextGearSpeed = 112f, GearShiftDelay = 0.28f,
        CenterOfMass = new Vector3(0f, 0.3f, 0.05f), SuspensionDistance = 0.22f, Spring = 38000f, Damper = 4800f, MaxSteer = 42f,
        // Loose-surface tyres: they bite hard in every direction, so dirt costs them least.
        ForwardFriction = Grip(1.8f), FrontSidewaysFriction = SideGrip(1.3f), RearSidewaysFriction = SideGrip(1.5f),
        PaintColors = Palette(0xF2F2EE, 0x0B5394, 0xCC0000, 0xF1C232, 0x38761D, 0x111111, 0xE69138, 0x674EA7),
        RimSets = new[] { RimStyle.Disc, RimStyle.Steel, RimStyle.MultiSpoke },
        Roofs = new[] { RoofStyle.Scoop, RoofStyle.LightBar, RoofStyle.None },
        Spoilers = new[] { SpoilerStyle.Wing, SpoilerStyle.BigWing, SpoilerStyle.None },
        ItemGroups = new[] { Flaps },
        SuspensionMin = -0.02f, SuspensionMax = 0.12f,
    });

    /// <summary>Mid-engined, rear-driven V12 supercar: the fastest thing in the garage and the dearest.</summary>
    public static readonly CarDefinition Supercar = FitToBody(new CarDefinition
    {
        Name = "Supercar", DisplayName = "Korvane Vortex", Price = 28000, Style = CarStyle.Supercar, EngineVoice = "Supercar",
        DriverNames = new[] { "Marco Vale", "Ines Falk" },
        CameraView = new(5.2f, 1.0f, 3.3f),
        DriveType = DriveType.Rear, Mass = 1420f, EnginePower = 1900f, BrakePower = 1950f, MaxSpeed = 124f,
        GearRatios = new[] { 0f, 1f, 0.86f, 0.75f, 0.66f, 0.59f, 0.53f, 0.48f }, NextGearSpeed = 140f, GearShiftDelay = 0.2f,
        CenterOfMass = new Vector3(0f, 0.22f, -0.08f), SuspensionDistance = 0.12f, Spring = 46000f, Damper = 5200f, MaxSteer = 40f,
        // Its rear lets go less on the hand brake (and on the grass, where an easy race loosens it the same way).
        HandBrakeFriction = 1.1f,
        ForwardFriction = Grip(1.8f), FrontSidewaysFriction = SideGrip(1.3f), RearSidewaysFriction = SideGrip(1.8f),
        PaintColors = Palette(0xFF6A00, 0x111111, 0xF5F5F5, 0xC8102E, 0x00A86B, 0x1E3A8A, 0xFFD700, 0x7B2CBF),
        RimSets = new[] { RimStyle.Turbine, RimStyle.TwinSpoke, RimStyle.MultiSpoke, RimStyle.FiveSpoke },
        Roofs = new[] { RoofStyle.None, RoofStyle.Scoop },
        Spoilers = new[] { SpoilerStyle.Lip, SpoilerStyle.Wing, SpoilerStyle.BigWing, SpoilerStyle.None },
        ItemGroups = new[] { LowSkirts },
        SuspensionMin = -0.03f, SuspensionMax = 0.05f,
    });
}
