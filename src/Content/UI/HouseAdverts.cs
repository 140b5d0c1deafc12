using Korvane.Ads;
using Korvane.Content.Cars;
using Korvane.Content.Tracks;
using Korvane.Engine;

namespace Korvane.Content.UI;

/// <summary>
/// The game's house adverts: cards and a banner that promote its own tracks, cars and customisation, drawn with
/// the UI kit. <see cref="Install"/> gives a windowed run its advertising service.
/// </summary>
public static class HouseAdverts
{
    /// <summary>Canvas orders: the banner over the menus, a full-screen advert over everything but the save notice.</summary>
    public const int BannerSortOrder = 8000, CardSortOrder = 9000;

    /// <summary>Makes the house service the runtime's advertising service.</summary>
    public static HouseAdService Install(Runtime runtime, HouseAdSettings? settings = null)
    {
        var service = new HouseAdService(runtime, settings ?? Settings(), new HouseAdDisplay(runtime));
        Advertising.Use(runtime, service);
        return service;
    }

    /// <summary>
    /// The default settings with the game's own adverts; <paramref name="loadDelay"/> in real seconds, and the
    /// advert served first (null for a random one).
    /// </summary>
    public static HouseAdSettings Settings(float loadDelay = 1f, int? firstCreative = null) => new()
    {
        LoadDelay = loadDelay,
        Creatives = Creatives(),
        FirstCreative = firstCreative,
    };

    /// <summary>
    /// One advert per track, one per car that can be bought, and one for the customisation, mixed. A track's or a
    /// car's advert is skipped once the player owns it; the customisation is always worth showing.
    /// </summary>
    public static IReadOnlyList<HouseCreative> Creatives()
    {
        var tracks = TrackCatalog.Definitions.Select((def, level) => TrackAdvert(def) with { Relevant = () => !LevelSelect.Is_Owned(level) }).ToList();
        var cars = CarCatalogue.All.Select((car, id) => (car, id)).Where(c => c.car.Price > 0)
            .Select(c => CarAdvert(c.car) with { Relevant = () => SecureStashbook.GetInt("Car" + c.id) != 3 }).ToList();
        var mixed = new List<HouseCreative>();
        for (int i = 0; i < Math.Max(tracks.Count, cars.Count); i++)
        {
            if (i < tracks.Count) mixed.Add(tracks[i]);
            if (i < cars.Count) mixed.Add(cars[i]);
            if (i == 1) mixed.Add(CustomiseAdvert());
        }
        return mixed;
    }

    static HouseCreative TrackAdvert(TrackDefinition def) => new("TRACK", def.Title, def.Theme switch
    {
        TrackTheme.DesertCanyon => "Sun-baked rock walls\nand long sliding bends.",
        TrackTheme.NightCity => "The harbour by night:\nstreet lamps and tight corners.",
        TrackTheme.Snow => "White verges and pines:\nbrake early, slide late.",
        TrackTheme.Coast => "Sea air, palms\nand a fast coast road.",
        TrackTheme.Rain => "A wet road that mirrors\nevery light.",
        _ => "Rolling hills, fast sweepers\nand a crowd on every corner.",
    } + $"\n{def.Laps} laps against five rivals.", "Pick it in the track panel")
    {
        Artwork = HouseAdvertArt.Track(def),
    };

    static HouseCreative CarAdvert(CarDefinition car) => new("CAR", car.DisplayName.Length > 0 ? car.DisplayName : car.Name,
        $"{Describe(car)}\nUp to {car.MaxSpeed:0} mph.\n{Coins(car.Price)} coins in the garage.", "Find it in the garage")
    {
        Artwork = HouseAdvertArt.Car(car),
    };

    static HouseCreative CustomiseAdvert() => new("CUSTOMISE", "Make it yours",
        "Paint, neon, rims, roofs\nand spoilers for every car.", "Try it in the garage")
    {
        Artwork = HouseAdvertArt.Customise(CarCatalogue.All.FirstOrDefault(c => c.Style == Meshes.CarStyle.Sports) ?? CarCatalogue.All[0]),
    };

    /// <summary>A price with thin gaps between the thousands, as the garage shows it: 12 000.</summary>
    static string Coins(int n) => CoinText.Of(n);

    static string Describe(CarDefinition car) => car.Style switch
    {
        Meshes.CarStyle.Saloon => "A steady saloon, quicker\nthan it looks.",
        Meshes.CarStyle.Pickup => "A pickup that shrugs off\nthe verges.",
        Meshes.CarStyle.Muscle => "Big engine, rear drive,\nsmoke on demand.",
        Meshes.CarStyle.Sports => "Low, light and sharp\nthrough the bends.",
        Meshes.CarStyle.OpenWheel => "Open wheels and wings:\nthe fastest thing here.",
        _ => "A nimble hatch\nfor every track.",
    };
}
