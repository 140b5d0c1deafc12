/*
 * Checks a car's customisation from both ends: the garage components that take a choice, and the
 * loaders on the car that show and store it. A test writes stored values, places a car, presses
 * buttons or moves the slider, then compares what the car shows with what SecureStashbook holds.
 * Removing the car and placing another with the same number shows that the choice comes back from
 * storage. Values meant for a car have to be stored before Place, since the loaders read them as
 * they start. Press, Shown and KeyOf all switch on the names in FamilyNames, so a new family needs
 * an entry in each.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Rendering;
using Korvane.Engine.UI;
using Korvane.Game.Tests.Garage;

namespace Korvane.Game.Tests.Customize;

/// <summary>
/// The customisation loaders on a small car built for the test (three pieces of every family, two item groups),
/// driven through the garage-side components as the buttons and the slider drive them.
/// </summary>
public sealed class CustomizeTests : IDisposable
{
    /// <summary>
    /// Valid choices are therefore 0 to 2, and 3 is the first one out of range. Palette has the
    /// same length, so one set of ids serves pieces and colours alike.
    /// </summary>
    const int Pieces = 3;
    /// <summary>
    /// These match the Color32 values given to the paint loader, so paint, neon and rims can all be
    /// looked up in this one array.
    /// </summary>
    static readonly Color[] Palette = { new(1, 0, 0), new(0, 1, 0), new(0, 0, 1) };

    readonly GarageRig _rig = new();

    public CustomizeTests()
    {
        // The rig's field initialiser has already run by this point. xUnit makes a new instance
        // for each test case, so every case starts from this first-run state.
        GarageRig.WriteFirstRun();
    }

    public void Dispose() => _rig.Dispose();

    /// <summary>A car numbered <paramref name="carID"/> with every loader, as a template does it.</summary>
    static ObjectTemplate Car(int carID) => new("Car " + carID, () =>
    {
        var root = new SceneObject("Car " + carID) { Tag = "Player" };
        // Height subtracts this 0.5, so a body at its built position reads as 0.
        var body = root.CreateChild("Body", new Vector3(0f, 0.5f, 0f));
        var shell = body.CreateChild("Shell");
        // The paint is deliberately not the first material: materialIndex and PaintOf both use
        // slot 1, and the trim in slot 0 is not looked at.
        shell.AddComponent<MeshRenderer>().Materials = new[] { new Material("Trim", Color.Black), new Material("Paint", Color.White) };
        var paint = shell.AddComponent<Car_Color>();
        paint.carID = carID;
        paint.materialIndex = 1;
        paint.colors = new[] { new Color32(255, 0, 0), new Color32(0, 255, 0), new Color32(0, 0, 255) };
        body.AddComponent<Suspension_Loader>().carID = carID;
        var neon = root.CreateChild("Neon");
        neon.AddComponent<Projector>().Material = new Material("Neon", Color.Black);
        var neonLoader = neon.AddComponent<Neon_Loader>();
        neonLoader.carID = carID;
        neonLoader.neons = Palette;
        var wheels = root.CreateChild("Wheel Models");
        var rims = wheels.AddComponent<Ring_Loader>();
        rims.carID = carID;
        // Each wheel has its own set of rims, and Shown requires all four to show the same index.
        rims.rings_1 = Set(wheels, "FL"); rims.rings_2 = Set(wheels, "FR"); rims.rings_3 = Set(wheels, "RL"); rims.rings_4 = Set(wheels, "RR");
        var rimColor = wheels.AddComponent<ColorLoader>();
        rimColor.CarID = carID.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Gray is not in Palette, so rims that were never coloured can be told from rims given
        // colour 0.
        rimColor.mat = new Material("Rim", Color.Gray);
        rimColor.Colors = Palette;
        var roof = body.AddComponent<Roof_Loader>();
        roof.carID = carID;
        roof.roofs = Set(body, "Roofs");
        var spoiler = body.AddComponent<Spoiler_Loader>();
        spoiler.carID = carID;
        spoiler.spoilers = Set(body, "Spoilers");
        // Both item loaders sit on the same body with the same car number. Only itemName separates
        // them, and it becomes part of the storage key, as in "Car0Item 1".
        foreach (var group in new[] { "Item 0", "Item 1" })
        {
            var items = body.AddComponent<Custume_Item_Loader>();
            items.carID = carID;
            items.itemName = group;
            items.items = Set(body, group);
        }
        return root;
    });

    static SceneObject?[] Set(SceneObject parent, string name)
    {
        var set = parent.CreateChild(name);
        return Enumerable.Range(0, Pieces).Select(i => (SceneObject?)set.CreateChild(name + " " + i)).ToArray();
    }

    /// <summary>
    /// Frames are run after the car is made so that its loaders have started and applied the stored
    /// choices before the caller looks at it.
    /// </summary>
    SceneObject Place(int carID)
    {
        var car = _rig.Runtime.Instantiate(Car(carID));
        _rig.Frames();
        return car;
    }

    /// <summary>
    /// Frames are run after the destroy so that the old car is gone before a test places the next
    /// one.
    /// </summary>
    void Remove(SceneObject car)
    {
        _rig.Runtime.Destroy(car);
        _rig.Frames();
    }

    /// <summary>
    /// Gives the first active piece, or -1 when none is active.
    /// </summary>
    static int Shown(SceneObject?[] pieces) => Array.FindIndex(pieces, p => p!.ActiveSelf);

    /// <summary>
    /// Reads the choice from what is visible on the car and also asserts that the loader's Current
    /// agrees with it. With several loaders of one type, as for items, only the first found is
    /// read, which is why KeyOf names group "Item 0".
    /// </summary>
    static int Shown<T>(SceneObject car) where T : Choice_Loader
    {
        var loader = car.GetComponentInChildren<T>()!;
        // For rims, Distinct().Single() throws when the four wheels disagree, so a choice applied
        // to only some wheels fails the test.
        int shown = loader switch
        {
            Ring_Loader r => new[] { r.rings_1, r.rings_2, r.rings_3, r.rings_4 }.Select(Shown).Distinct().Single(),
            Roof_Loader r => Shown(r.roofs),
            Spoiler_Loader s => Shown(s.spoilers),
            Custume_Item_Loader i => Shown(i.items),
            Neon_Loader n => Array.IndexOf(Palette, n.GetComponent<Projector>()!.Material!.Color),
            _ => throw new ArgumentException(typeof(T).Name),
        };
        Assert.Equal(loader.Current, shown);
        return shown;
    }

    static Color PaintOf(SceneObject car) => car.GetComponentInChildren<MeshRenderer>()!.Materials[1].Color;
    static Color RimOf(SceneObject car) => car.GetComponentInChildren<ColorLoader>()!.mat!.Color;
    static float Height(SceneObject car) => car.Transform.Find("Body")!.LocalPosition.Y - 0.5f;

    /// <summary>What a family's button does, what the car shows of it, and its key for car 2.</summary>
    static readonly string[] FamilyNames = { "paint", "neon", "rims", "roof", "spoiler", "item", "rim colour" };
    public static TheoryData<string> Families => new(FamilyNames);

    /// <summary>
    /// Calls the handler a button would call, on a component made for this one press and destroyed
    /// afterwards, so nothing carries over between presses except through the car and the storage.
    /// An unknown family does nothing here, whereas Shown and KeyOf throw.
    /// </summary>
    void Press(string family, int id)
    {
        var ui = _rig.Scene.Create("Customise UI");
        switch (family)
        {
            case "paint": ui.AddComponent<Select_CarColor>().Select_Color(id); break;
            case "neon": ui.AddComponent<Car_Neon>().Select_Neon(id); break;
            case "rims": ui.AddComponent<Car_Ring>().Select_Ring(id); break;
            case "roof": ui.AddComponent<Car_Roof>().Select_Roof(id); break;
            case "spoiler": ui.AddComponent<Car_Spoiler>().Select_Spoiler(id); break;
            case "item": ui.AddComponent<Custume_Item>().Select_Item(id); break;
            // The picker has its own palette, which must be set before SetColor is called.
            case "rim colour": ui.AddComponent<ColorPicker>().Colors = Palette; ui.GetComponent<ColorPicker>()!.SetColor(id); break;
        }
        _rig.Runtime.Destroy(ui);
    }

    /// <summary>
    /// Paint and rim colour give -1 when the colour is not in Palette. Untouched rims are gray and
    /// so give -1, which is why the tests accept "0 or -1" as an unchanged family.
    /// </summary>
    static int Shown(string family, SceneObject car) => family switch
    {
        "paint" => Array.IndexOf(Palette, PaintOf(car)),
        "neon" => Shown<Neon_Loader>(car),
        "rims" => Shown<Ring_Loader>(car),
        "roof" => Shown<Roof_Loader>(car),
        "spoiler" => Shown<Spoiler_Loader>(car),
        "item" => Shown<Custume_Item_Loader>(car),
        "rim colour" => Array.IndexOf(Palette, RimOf(car)),
        _ => throw new ArgumentException(family),
    };

    /// <summary>
    /// The car number ends the key for paint and rim colour but stands in the middle for the
    /// others, so the keys are written out rather than built.
    /// </summary>
    static string KeyOf(string family) => family switch
    {
        "paint" => "CarColor2",
        "neon" => "Car2Neon",
        "rims" => "Car2Ring",
        "roof" => "Car2Roof",
        "spoiler" => "Car2Spoiler",
        "item" => "Car2Item 0",
        "rim colour" => "TruckColor2",
        _ => throw new ArgumentException(family),
    };

    [Theory]
    [MemberData(nameof(Families))]
    public void Each_family_shows_and_stores_a_choice_at_once_and_a_new_car_comes_with_it(string family)
    {
        // Car 2 is given this entry so that it takes choices. The locked-car test stores no such
        // entry for car 3 and expects its choices to be refused.
        SecureStashbook.SetInt("Car2", 3);
        var car = Place(2);
        Press(family, 2);
        Assert.Equal(2, Shown(family, car));
        Assert.Equal(2, SecureStashbook.GetInt(KeyOf(family)));

        Remove(car);
        // The second car is pressed by nobody, so a 2 on it can only come from storage.
        var again = Place(2);
        Assert.Equal(2, Shown(family, again));
        // Nothing else of the car moved with it.
        foreach (var other in FamilyNames.Where(f => f != family))
            Assert.True(Shown(other, again) is 0 or -1, $"{other} changed with {family}");
    }

    [Fact]
    public void A_car_never_customised_shows_the_first_piece_and_colour_of_every_family_and_stores_them()
    {
        var car = Place(0);
        Assert.Equal(Palette[0], PaintOf(car));
        Assert.Equal(0, Shown<Neon_Loader>(car));
        Assert.Equal(0, Shown<Ring_Loader>(car));
        Assert.Equal(0, Shown<Roof_Loader>(car));
        Assert.Equal(0, Shown<Spoiler_Loader>(car));
        Assert.Equal(0, Shown<Custume_Item_Loader>(car));
        Assert.Equal(0f, Height(car));
        // The loaders store back what they read when they start.
        Assert.True(_rig.Runtime.Prefs.HasKey("Car0Ring"));
        Assert.True(_rig.Runtime.Prefs.HasKey("Car0Item 1"));
    }

    /// <summary>
    /// Each row spoils one key: 3 is just past the last piece, -1 lies below the first, and
    /// int.MaxValue is the extreme. Every family is then checked, so a bad value may not disturb
    /// its neighbours either.
    /// </summary>
    [Theory]
    [InlineData("Car0Ring", 7)]
    [InlineData("Car0Ring", -1)]
    [InlineData("Car0Roof", 3)]
    [InlineData("Car0Spoiler", int.MaxValue)]
    [InlineData("Car0Neon", 12)]
    [InlineData("Car0Item 1", 5)]
    [InlineData("CarColor0", 3)]
    public void A_stored_choice_the_car_has_no_piece_for_shows_and_stores_the_default(string key, int stored)
    {
        SecureStashbook.SetInt(key, stored);
        var car = Place(0);
        Assert.Equal(0, Shown<Ring_Loader>(car));
        Assert.Equal(0, Shown<Roof_Loader>(car));
        Assert.Equal(0, Shown<Spoiler_Loader>(car));
        Assert.Equal(0, Shown<Neon_Loader>(car));
        Assert.All(car.GetComponentsInChildren<Custume_Item_Loader>(), l => Assert.Equal(0, Shown(l.items)));
        Assert.Equal(Palette[0], PaintOf(car));
        // The default is also written back over the bad value, not merely shown in its place.
        Assert.Equal(0, SecureStashbook.GetInt(key));
    }

    [Fact]
    public void A_button_for_a_piece_the_car_lacks_shows_the_default_instead()
    {
        var car = Place(0);
        // A valid piece goes on first, so the 0 checked below proves that the bad press reset the
        // choice; had it been ignored, piece 1 would remain.
        Press("spoiler", 1);
        Press("spoiler", 9);
        Assert.Equal(0, Shown<Spoiler_Loader>(car));
        Assert.Equal(0, SecureStashbook.GetInt("Car0Spoiler"));
    }

    [Fact]
    public void A_car_with_two_item_groups_keeps_a_piece_of_each_named_group()
    {
        var car = Place(0);
        var ui = _rig.Scene.Create("Items UI").AddComponent<Custume_Item>();
        // The groups are chosen in the reverse of their order on the car, so the name must pick
        // the loader. The unknown group leaves both stored values as they were.
        ui.Select_Item("Item 1", 2);
        ui.Select_Item("Item 0", 1);
        ui.Select_Item("No such group", 2);
        Assert.Equal(1, SecureStashbook.GetInt("Car0Item 0"));
        Assert.Equal(2, SecureStashbook.GetInt("Car0Item 1"));

        Remove(car);
        var loaders = Place(0).GetComponentsInChildren<Custume_Item_Loader>();
        Assert.Equal(new[] { 1, 2 }, loaders.Select(l => Shown(l.items)));
    }

    [Fact]
    public void The_slider_moved_twice_leaves_the_body_at_its_last_value_and_opens_there_on_the_next_car()
    {
        var car = Place(0);
        var slider = _rig.Scene.Create("Height").AddComponent<Slider>();
        var ui = slider.Owner.AddComponent<Car_Suspension>();
        ui.suspensionDistance = slider;
        // Set_Suspension takes no value and reads the slider itself, so the listener drops its
        // argument.
        slider.OnValueChanged.AddListener(_ => ui.Set_Suspension());
        _rig.Frames();
        Assert.Equal((-0.1f, 0.2f), (slider.MinValue, slider.MaxValue));

        // Two moves show that the height is set from the built position: adding each value to the
        // last would end at 0.15 + 0.05 = 0.2 instead of 0.05.
        slider.Value = 0.15f;
        slider.Value = 0.05f;
        Assert.Equal(0.05f, Height(car), 4);
        Assert.Equal(0.05f, SecureStashbook.GetFloat("Car0Suspension"), 4);

        Remove(car);
        var again = Place(0);
        Assert.Equal(0.05f, Height(again), 4);
        // Moving the slider without its event leaves the stored height at 0.05, so Update_Slider
        // has something to restore.
        slider.SetValueWithoutNotify(0f);
        ui.Update_Slider();
        Assert.Equal(0.05f, slider.Value, 4);
    }

    /// <summary>
    /// 5 is held to the upper end and -3 to the lower. NaN compares false with both limits, so a
    /// plain range check would let it through; it must give 0.
    /// </summary>
    [Theory]
    [InlineData(5f, 0.2f)]
    [InlineData(-3f, -0.1f)]
    [InlineData(float.NaN, 0f)]
    public void A_stored_height_beyond_the_car_is_held_to_its_range(float stored, float shown)
    {
        SecureStashbook.SetFloat("Car0Suspension", stored);
        Assert.Equal(shown, Height(Place(0)), 4);
    }

    [Fact]
    public void A_locked_car_shows_its_default_look_and_takes_no_choice()
    {
        // The stored choices differ from the defaults, so a default look shows that they were
        // passed over and not that there were none.
        SecureStashbook.SetInt("Car3Ring", 2);
        SecureStashbook.SetInt("CarColor3", 1);
        SecureStashbook.SetFloat("Car3Suspension", 0.1f);
        SecureStashbook.SetInt("TruckColor3", 2);
        var car = Place(3);
        Assert.Equal(0, Shown<Ring_Loader>(car));
        Assert.Equal(Palette[0], PaintOf(car));
        Assert.Equal(0f, Height(car));
        Assert.Equal(Color.Gray, RimOf(car));

        foreach (var family in FamilyNames) Press(family, 1);
        // The height is not one of the families Press knows, so its loader is called directly.
        car.GetComponentInChildren<Suspension_Loader>()!.Select_Suspension(0.15f);
        Assert.All(FamilyNames, f => Assert.True(Shown(f, car) is 0 or -1, f));
        Assert.Equal(0f, Height(car));
        // What was stored stays for the day the car is bought.
        Assert.Equal(2, SecureStashbook.GetInt("Car3Ring"));
        Assert.Equal(1, SecureStashbook.GetInt("CarColor3"));
    }

    [Fact]
    public void Two_cars_keep_their_own_choices_rim_colour_included()
    {
        // The two cars get different ids, roof 1 and rim 2 against roof 2 and rim 1. If they
        // shared a key, car 0 would come back with car 2's choices.
        SecureStashbook.SetInt("Car2", 3);
        var car0 = Place(0);
        Press("roof", 1);
        Press("rim colour", 2);
        Remove(car0);
        var car2 = Place(2);
        Press("roof", 2);
        Press("rim colour", 1);
        Remove(car2);

        var back = Place(0);
        Assert.Equal(1, Shown<Roof_Loader>(back));
        Assert.Equal(Palette[2], RimOf(back));
        Assert.Equal(2, SecureStashbook.GetInt("TruckColor0"));
        Assert.Equal(1, SecureStashbook.GetInt("TruckColor2"));
    }

    /// <summary>
    /// Unlike the other families, which fall back to choice 0, a bad rim colour leaves the
    /// material's own gray.
    /// </summary>
    [Theory]
    [InlineData(9)]
    [InlineData(-1)]
    [InlineData(5)]
    public void A_rim_colour_outside_the_palette_leaves_the_rims_as_built(int stored)
    {
        SecureStashbook.SetInt("TruckColor0", stored);
        Assert.Equal(Color.Gray, RimOf(Place(0)));
    }
}
