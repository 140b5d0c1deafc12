using System.Numerics;
using Korvane.Content.Meshes;
using Korvane.Engine;
using Korvane.Engine.Physics;
using Korvane.Engine.Rendering;

namespace Korvane.Content.Cars;

/// <summary>The cars the game ships, as data, in garage order (the index is the car number).</summary>
public static partial class CarCatalogue
{
    /// <summary>
    /// The plain box-bodied rear-drive reference car: the controller's tests and the driving test scene use it when
    /// no car is named. It is not in <see cref="All"/>.
    /// </summary>
    public static readonly CarDefinition Starter = new() { Name = "Korvane Sprint" };

    static CarDefinition[]? _all;

    /// <summary>Every car of the garage, cheapest first; car 0 is owned from the first run.</summary>
    public static IReadOnlyList<CarDefinition> All => _all ??= new[] { Hatchback, Saloon, Roadster, Pickup, Van, Muscle, Rally, Sports, Racer, Supercar };

    /// <summary>The player's templates in garage order (index = stored car number), tagged "Player".</summary>
    public static IReadOnlyList<ObjectTemplate> PlayerTemplates(CarTemplateBuilder? builder = null)
    {
        builder ??= new CarTemplateBuilder();
        return All.Select((carSpec, number) => builder.PlayerTemplate(carSpec, number)).ToArray();
    }

    /// <summary>A car's number in the garage (its index in <see cref="All"/>), or -1 for a car not in the catalogue.</summary>
    public static int NumberOf(CarDefinition carSpec)
    {
        for (int i = 0; i < All.Count; i++)
            if (ReferenceEquals(All[i], carSpec) || All[i] == carSpec) return i;
        return -1;
    }

    /// <summary>The computer field: every car once per driver name, tagged "Racer", in catalogue then driver order.</summary>
    public static IReadOnlyList<ComputerCar> ComputerCars(CarTemplateBuilder? builder = null)
    {
        builder ??= new CarTemplateBuilder();
        return All.SelectMany(carSpec => carSpec.DriverNames.Select(driver => new ComputerCar(carSpec, driver, builder.ComputerTemplate(carSpec, driver)))).ToArray();
    }

    /// <summary>
    /// The computer field for a race in car <paramref name="playerCar"/>: the <paramref name="count"/> other cars nearest
    /// it in the garage order (so a player races cars of the class they bought), each with the first of its drivers,
    /// the closest first. With more places than other cars, the second drivers fill the rest.
    /// </summary>
    public static IReadOnlyList<ComputerCar> FieldFor(int playerCar, int count, CarTemplateBuilder? builder = null)
    {
        builder ??= new CarTemplateBuilder();
        var order = Enumerable.Range(0, All.Count).Where(i => i != playerCar)
            .OrderBy(i => Math.Abs(i - playerCar)).ThenByDescending(i => i).ToList();
        var picks = new List<(CarDefinition Car, string Driver)>();
        for (int round = 0; picks.Count < count; round++)
        {
            bool any = false;
            foreach (int i in order)
            {
                if (picks.Count == count) break;
                if (round >= All[i].DriverNames.Length) continue;
                picks.Add((All[i], All[i].DriverNames[round]));
                any = true;
            }
            if (!any) break;
        }
        return picks.Select(p => new ComputerCar(p.Car, p.Driver, builder.ComputerTemplate(p.Car, p.Driver))).ToArray();
    }

    /// <summary>Looks a car up by its template name.</summary>
    public static CarDefinition Get(string name) =>
        All.FirstOrDefault(c => c.Name == name) ?? throw new KeyNotFoundException($"no car named '{name}' in the catalogue");

    /// <summary>
    /// The car entry shaped like <paramref name="style"/>'s body: wheels where the body's arches are, the suspension
    /// resting so the body's ground line sits on the ground, and a collider round the body.
    /// </summary>
    public static CarDefinition FitToBody(CarDefinition carSpec)
    {
        var style = carSpec.Style ?? throw new ArgumentException($"car '{carSpec.Name}' has no body style to fit");
        var d = CarVisuals.Dimensions(style);
        float bottom = d.RideHeight + 0.08f;
        float top = style == CarStyle.OpenWheel ? d.Height : d.Height * 0.85f;
        return carSpec with
        {
            WheelRadius = d.WheelRadius,
            WheelWidth = d.WheelWidth,
            FrontAxle = d.FrontAxleZ,
            RearAxle = d.RearAxleZ,
            HalfTrack = d.TrackWidth / 2f,
            // At rest the spring carries its share where it is TargetPosition compressed: the hub then sits one radius up.
            MountHeight = d.WheelRadius + carSpec.SuspensionDistance * (1f - carSpec.TargetPosition),
            BodySize = new Vector3(d.Width * 0.96f, top - bottom, d.Length),
            BodyCenter = new Vector3(0f, (top + bottom) / 2f, (d.FrontZ + d.RearZ) / 2f),
        };
    }

    static Color[] Palette(params uint[] hex) => hex.Select(h => Color.FromHex(h)).ToArray();

    static FrictionCurve Grip(float stiffness) => new(0.4f, 1f, 0.8f, 0.5f, stiffness);
    static FrictionCurve SideGrip(float stiffness) => new(0.2f, 1f, 0.5f, 0.75f, stiffness);
}

/// <summary>A computer car: which car, who drives it (its name in the standings) and the template to place it from.</summary>
public sealed record ComputerCar(CarDefinition Model, string DriverName, ObjectTemplate Template);
