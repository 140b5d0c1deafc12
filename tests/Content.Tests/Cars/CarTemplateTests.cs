/*
 * Builds cars from the catalogue and checks the object tree that comes out: components, wheels,
 * swappable parts, lights, emitters and sounds. Most tests take a car name, look up its definition
 * and compare the built tree with it, so a new catalogue entry is covered without new test code.
 * Others check the catalogue's own rules, such as prices, drivers and the choice of opponents, and
 * the specs the builder must refuse. Objects are found by path, which makes the child names used
 * here part of what the builder has to keep.
 */
using System.Numerics;
using Korvane.Content.Cars;
using Korvane.Content.Meshes;
using Korvane.Content.Sounds;
using Korvane.Engine;
using Korvane.Engine.Audio;
using Korvane.Engine.Physics;
using Korvane.Engine.Rendering;

namespace Korvane.Content.Tests.Cars;

public sealed class CarTemplateTests
{
    /// <summary>
    /// Passes names rather than definitions, so each test case is listed under a readable car name
    /// and fetches its own definition through CarCatalogue.Get.
    /// </summary>
    public static IEnumerable<object[]> Cars => CarCatalogue.All.Select(c => new object[] { c.Name });

    /// <summary>
    /// Throws with the object and path in the message, so a missing child reads as a clear test
    /// failure instead of a null reference further on.
    /// </summary>
    static SceneObject Child(SceneObject o, string path) =>
        o.Transform.Find(path)?.Owner ?? throw new Xunit.Sdk.XunitException($"'{o.Name}' has no '{path}'");

    static List<SceneObject> Children(SceneObject o) => o.Transform.Children.Select(t => t.Owner).ToList();

    /// <summary>
    /// Checks the rule for sets of alternatives: piece 0 is on and the rest are off. ActiveSelf is
    /// the piece's own flag, so a hidden parent does not affect the result. The set must hold at
    /// least one piece, since an expected count of 0 would pass the count check and then fail on
    /// pieces[0].
    /// </summary>
    static void AssertOnlyFirstShown(SceneObject set, int expected)
    {
        var pieces = Children(set);
        Assert.Equal(expected, pieces.Count);
        Assert.True(pieces[0].ActiveSelf, $"{set.Name}: the default piece is hidden");
        Assert.All(pieces.Skip(1), p => Assert.False(p.ActiveSelf, $"{set.Name}/{p.Name} is shown"));
    }

    [Theory]
    [MemberData(nameof(Cars))]
    public void Player_and_computer_templates_build_one_tagged_root_with_the_car_components(string name)
    {
        var carSpec = CarCatalogue.Get(name);
        var builder = new CarTemplateBuilder();
        foreach (var (template, tag) in new[] { (builder.PlayerTemplate(carSpec), "Player"), (builder.ComputerTemplate(carSpec), "Racer") })
        {
            var root = template.Build();
            Assert.Equal(tag, root.Tag);
            int tagged = 0;
            // Walks the whole tree, because a tag left on a child would make a search by tag find
            // one car twice.
            root.Walk(o => { if (o.Tag is "Player" or "Racer") tagged++; });
            Assert.Equal(1, tagged);
            Assert.NotNull(root.GetComponent<RigidBody>());
            Assert.NotNull(root.GetComponent<BoxCollider>());
            Assert.NotNull(root.GetComponent<EasyCarAudio>());
            // The first null-forgiving mark hides a missing Car_AI from the compiler only; at run
            // time it still fails the test, so this line covers the component and its ray origin
            // together.
            Assert.NotNull(root.GetComponent<Car_AI>()!.rayPosition);
            var car = root.GetComponent<EasyCarController>()!;
            Assert.Equal(carSpec.DriveType, car.driveWheels);
            Assert.Equal(carSpec.EnginePower, car.enginePower);
            Assert.Equal(carSpec.MaxSpeed, car.maxSpeed);
            Assert.Equal(carSpec.GearRatios, car.gearRatio);
            Assert.Equal(carSpec.CenterOfMass, car.centerOfMass!.LocalPosition);
            // Compared by reference: the controller must hold this car's own Body, not an equal
            // object from another build.
            Assert.Same(Child(root, "Body"), car.body);
            var view = root.GetComponent<CustomCameraView>();
            // Only the player's car carries camera values. A computer car must have no view
            // component at all, not merely one with default numbers.
            if (tag == "Player")
                Assert.Equal(carSpec.CameraView, new CameraViewValues(view!.distance, view.height, view.heightOffset));
            else
                Assert.Null(view);
        }
    }

    [Theory]
    [MemberData(nameof(Cars))]
    public void Wheels_come_in_order_with_a_model_each_and_every_rim_set_on_all_four(string name)
    {
        var carSpec = CarCatalogue.Get(name);
        var car = new CarTemplateBuilder().Build(carSpec).GetComponent<EasyCarController>()!;
        Assert.Equal(4, car.Wheel_Colliders.Length);
        Assert.Equal(4, car.Wheel_Transforms.Length);
        var p = car.Wheel_Colliders.Select(w => w.Transform.LocalPosition).ToArray();
        // Fixes the index order used across the car code: 0 front left, 1 front right, 2 rear
        // left, 3 rear right, with negative X on the left and positive Z at the front. The front
        // and rear wheel checks in the driving tests rely on the same order.
        Assert.True(p[0].X < 0 && p[0].Z > 0 && p[1].X > 0 && p[1].Z > 0 && p[2].X < 0 && p[2].Z < 0 && p[3].X > 0 && p[3].Z < 0);
        for (int i = 0; i < 4; i++)
        {
            Assert.NotNull(car.Wheel_Colliders[i].GetComponent<WheelSkidmarks>());
            Assert.Equal(carSpec.WheelRadius, car.Wheel_Colliders[i].Radius);
            var model = car.Wheel_Transforms[i].Owner;
            // The visible wheel is a separate object from the physics wheel, so their sideways
            // positions are compared, to three decimals.
            Assert.Equal(p[i].X, model.Transform.LocalPosition.X, 3);
            var tyre = Child(model, "Wheel/Tyre").GetComponent<MeshRenderer>()!;
            var rims = Child(model, "Wheel/Rims");
            AssertOnlyFirstShown(rims, carSpec.RimSets.Length);
            // A rim set that is switched on but has no renderer would pass the visibility check
            // and still show nothing.
            Assert.NotEmpty(Children(rims)[0].GetComponentsInChildren<MeshRenderer>());
            // Every wheel (the copies too) keeps plain stand-ins for distance and the shadow.
            foreach (var r in rims.GetComponentsInChildren<MeshRenderer>().Append(tyre))
            {
                var full = r.Owner.GetComponent<MeshFilter>()!.Mesh!;
                Assert.NotNull(r.FarMesh);
                // Counts over the submeshes, three indices to a triangle, so a mesh split into
                // several parts is counted in full.
                int Tris(Mesh m) => m.SubMeshes.Sum(t => t.Length) / 3;
                Assert.True(Tris(r.FarMesh) * 3 < Tris(full), $"wheel {i} {r.Owner.Name}: the stand-in has {Tris(r.FarMesh)} of {Tris(full)} triangles");
                Assert.Equal(full.SubMeshes.Count, r.FarMesh.SubMeshes.Count);
                // The middle level is lighter than the close look and heavier than the stand-in, in the same parts.
                Assert.NotNull(r.MidMesh);
                // InRange includes both ends, so the +1 and -1 make the comparison strict. With
                // 300 and 1200 triangles the middle level must have 301 to 1199.
                Assert.InRange(Tris(r.MidMesh), Tris(r.FarMesh) + 1, Tris(full) - 1);
                Assert.Equal(full.SubMeshes.Count, r.MidMesh.SubMeshes.Count);
                Assert.True(r.MidDistance < r.FarDistance, $"wheel {i} {r.Owner.Name}: the middle level starts at {r.MidDistance} m, past the stand-in's {r.FarDistance} m");
            }
        }
        // Rim faces point outward: the left wheels are turned round.
        Assert.True(Vector3.Transform(Vector3.UnitX, Child(car.Wheel_Transforms[0].Owner, "Wheel").Transform.LocalRotation).X < -0.99f);
        // The right wheels keep their X axis along the car's. The 0.99 limit allows about 8
        // degrees of tilt.
        Assert.True(Vector3.Transform(Vector3.UnitX, Child(car.Wheel_Transforms[1].Owner, "Wheel").Transform.LocalRotation).X > 0.99f);
    }

    [Theory]
    [MemberData(nameof(Cars))]
    public void Roofs_spoilers_and_item_groups_show_only_their_default_piece(string name)
    {
        var carSpec = CarCatalogue.Get(name);
        var body = Child(new CarTemplateBuilder().Build(carSpec), "Body");
        AssertOnlyFirstShown(Child(body, "Roofs"), carSpec.Roofs.Length);
        AssertOnlyFirstShown(Child(body, "Spoilers"), carSpec.Spoilers.Length);
        var items = Child(body, "Items");
        // Compares names in sequence, so the groups must also stand in the order of the
        // definition.
        Assert.Equal(carSpec.ItemGroups.Select(g => g.Name), Children(items).Select(o => o.Name));
        foreach (var group in carSpec.ItemGroups) AssertOnlyFirstShown(Child(items, group.Name), group.Pieces.Length);
    }

    [Theory]
    [MemberData(nameof(Cars))]
    public void The_customising_components_find_paint_rims_and_parts(string name)
    {
        var carSpec = CarCatalogue.Get(name);
        var car = new CarTemplateBuilder().Build(carSpec);
        // The paint must be in material slot 0 of the renderer that PaintRenderer returns; this
        // reads that slot and expects the first catalogue colour on a fresh car.
        var paint = CarTemplateBuilder.PaintRenderer(car).Materials[0];
        Assert.Equal(carSpec.PaintColors[0], paint.GetColor("_Color"));
        var rims = CarTemplateBuilder.RimSets(car);
        Assert.Equal(4, rims.Length);
        // One array per wheel, each with every rim choice, so that a single index can switch all
        // four wheels together.
        Assert.All(rims, wheel => Assert.Equal(carSpec.RimSets.Length, wheel.Length));
        Assert.Equal(carSpec.Spoilers.Length, CarTemplateBuilder.PartSet(car, "Spoilers").Length);
        foreach (var group in carSpec.ItemGroups) Assert.Equal(group.Pieces.Length, CarTemplateBuilder.PartSet(car, "Items/" + group.Name).Length);
        // An unknown set name must raise an error rather than return an empty array, which a
        // caller could take for a car with no such parts.
        Assert.Throws<ArgumentException>(() => CarTemplateBuilder.PartSet(car, "Bumpers"));
    }

    [Theory]
    [MemberData(nameof(Cars))]
    public void Lights_emitters_and_sources_are_in_place(string name)
    {
        var carSpec = CarCatalogue.Get(name);
        var root = new CarTemplateBuilder().Build(carSpec);
        var car = root.GetComponent<EasyCarController>()!;
        Assert.Equal(2, car.brakeLights.Length);
        Assert.Equal(2, car.reverseLights.Length);
        Assert.All(car.brakeLights.Concat(car.reverseLights), l => Assert.True(l.Transform.LocalPosition.Z < 0f, "a rear light is not at the rear"));
        // Must be the same material instance: if the controller held a copy, changing its
        // brightness would not show on the rendered lights.
        Assert.Same(Child(root, "Body/BrakeLights").GetComponent<MeshRenderer>()!.Material, car.brakeMaterial);
        Assert.True(car.minHDR < car.maxHDR);

        Assert.NotEmpty(Children(Child(root, "Exhaust Flames")));
        // The two groups need equal counts, one nitro emitter for each exhaust flame.
        Assert.Equal(Children(Child(root, "Exhaust Flames")).Count, Children(Child(root, "Nitro")).Count);
        Assert.Equal(CarTemplateBuilder.WheelSmokeNames, Children(Child(root, "Wheel Smoke")).Select(o => o.Name));
        // Flames have to start behind the rear axle line, a tighter limit than merely being behind
        // the car's origin.
        Assert.All(Children(Child(root, "Exhaust Flames")), f => Assert.True(f.Transform.LocalPosition.Z < carSpec.RearAxle));
        // Smoke and nitro are held back by having emission off, while the flames checked next are
        // held back by not playing on awake. The two switches are separate, so each group is
        // tested on its own.
        foreach (var group in new[] { "Wheel Smoke", "Nitro" })
            Assert.All(Children(Child(root, group)), o => Assert.False(o.GetComponent<ParticleEffect>()!.EmissionEnabled, $"{o.Name} emits from the start"));
        Assert.All(Children(Child(root, "Exhaust Flames")), o => Assert.False(o.GetComponent<ParticleEffect>()!.PlayOnAwake));
        Assert.False(Child(root, "Sparks").GetComponent<ParticleEffect>()!.EmissionEnabled);
        var damage = Child(root, "Damage Smoke");
        Assert.False(damage.GetComponent<ParticleEffect>()!.EmissionEnabled);
        // The emitter is turned so that its forward axis points up.
        Assert.True(Vector3.Dot(damage.Transform.Forward, Vector3.UnitY) > 0.99f, "damage smoke does not rise");
        var neon = Child(root, "Neon").GetComponent<Projector>()!;
        // The glow colour is read from the projector's material and starts as the first neon
        // choice.
        Assert.Equal(carSpec.NeonColors[0], neon.Material!.GetColor("_Color"));
        Assert.Same(root, neon.IgnoreObject);

        var audio = root.GetComponent<EasyCarAudio>()!;
        // Comparing the lists also checks order, so an index into the audio component's list means
        // the same emitter as that child index in the tree.
        Assert.Equal(Children(Child(root, "Wheel Smoke")), audio.wheelSmokes);
        Assert.Equal(Children(Child(root, "Exhaust Flames")), audio.exhaustFlame);
        Assert.Same(Child(root, "Sparks"), audio.collisionSpark);
        var collision = audio.collisionSource!;
        Assert.Same(root.Transform, collision.Transform.Parent);
        // The collision sound sits on an object with nothing but audio sources, so moving that
        // object to a point of impact would carry no other component along.
        Assert.DoesNotContain(collision.Owner.Components, c => c is not AudioSource);
        Assert.Equal(1f, collision.SpatialBlend);
        Assert.False(collision.PlayOnAwake);
        // A missing source fails here too, because the lookup result is used without a null check.
        foreach (var sound in new[] { "Engine Sound", "Grass Skid Sound", "Gear Sound", "Start Skid Sound", "Asphalt Skid Sound", "Flame Sound", "Nitro Sound" })
            Assert.False(CarTemplateBuilder.Source(root, sound)!.PlayOnAwake);
        // A second source with this name anywhere in the car would make a lookup by name
        // ambiguous.
        Assert.Single(root.GetComponentsInChildren<AudioSource>(), a => a.Name == "Engine Sound");
    }

    [Fact]
    public void Flames_blow_backward_and_the_neon_looks_down_under_the_car()
    {
        using var host = new HeadlessHost();
        SceneObject? car = null;
        host.Load("Effects", scene => { car = scene.Add(new CarTemplateBuilder().Build(CarCatalogue.Muscle)); });
        // The scene holds only the car and no ground. With gravity on it could fall, and the world
        // height of the neon read at the end would be wrong.
        car!.GetComponent<RigidBody>()!.UseGravity = false;
        foreach (var flame in Children(Child(car, "Exhaust Flames")).Select(o => o.GetComponent<ParticleEffect>()!))
        {
            flame.Play();
            // Must come before the mean, which divides by this count.
            Assert.True(flame.ParticleCount > 0);
            // Averages the velocities because single particles may scatter. The car stands
            // unrotated, so negative Z is straight back, and the limits ask for more than 2
            // backward with less than 1 up or down.
            var mean = flame.Particles.ToArray().Aggregate(Vector3.Zero, (a, q) => a + q.Velocity) / flame.ParticleCount;
            Assert.True(mean.Z < -2f && MathF.Abs(mean.Y) < 1f, $"flame blows along {mean}");
        }
        var neon = Child(car, "Neon").Transform;
        Assert.True(Vector3.Dot(neon.Forward, -Vector3.UnitY) > 0.999f);
        Assert.True(neon.Position.Y < CarVisuals.Dimensions(CarStyle.Muscle).Height / 2f);
    }

    [Theory]
    [InlineData(8)]
    [InlineData(12)]
    public void Place_markers_cover_every_grid_slot_in_place_order_all_hidden(int slots)
    {
        var root = new CarTemplateBuilder { PlaceMarkers = slots }.Build(CarCatalogue.Hatchback);
        var markers = Children(Child(root, "Place Markers"));
        // Places count from 1, so with 8 slots the names run from the ordinal of 1 to that of 8,
        // and child index i stands for place i + 1.
        Assert.Equal(Enumerable.Range(1, slots).Select(PlaceMarkers.Ordinal), markers.Select(m => m.Name));
        Assert.All(markers, m => Assert.False(m.ActiveSelf));
        Assert.All(markers, m => Assert.NotNull(m.GetComponent<FaceCamera>()));
        // The group must sit higher than the roof, or a marker would be drawn inside the car.
        Assert.True(Child(root, "Place Markers").Transform.LocalPosition.Y > CarVisuals.Dimensions(CarStyle.Hatchback).Height);
    }

    [Fact]
    public void The_box_bodied_reference_car_still_gets_markers_and_emitters()
    {
        // Starter is built with a renderer on the Body object itself, so this covers the other
        // body path while asking for the same markers, smoke and collision source.
        var root = new CarTemplateBuilder().Build(CarCatalogue.Starter);
        Assert.Equal(CarTemplateBuilder.DefaultPlaceMarkers, Child(root, "Place Markers").Transform.ChildCount);
        Assert.Equal(4, Child(root, "Wheel Smoke").Transform.ChildCount);
        Assert.NotNull(root.GetComponent<EasyCarAudio>()!.collisionSource);
        Assert.NotNull(Child(root, "Body").GetComponent<MeshRenderer>());
    }

    [Fact]
    public void The_computer_field_has_every_car_with_distinct_named_drivers_tagged_Racer()
    {
        var field = CarCatalogue.ComputerCars();
        // The field has one entry per driver, not per car: a car with two driver names appears
        // twice, which is why the sizes are compared through a sum.
        Assert.Equal(CarCatalogue.All.Sum(c => c.DriverNames.Length), field.Count);
        Assert.Equal(field.Count, field.Select(c => c.DriverName).Distinct().Count());
        Assert.All(field, c => Assert.Equal("Racer", c.Template.Build().Tag));
        Assert.All(CarCatalogue.All, carSpec => Assert.Contains(field, c => c.Model == carSpec));
        var players = CarCatalogue.PlayerTemplates();
        // The order must match the catalogue, since a player's car is picked from this list by its
        // catalogue index.
        Assert.Equal(CarCatalogue.All.Select(c => c.Name), players.Select(t => t.Name));
        Assert.All(players, t => Assert.Equal("Player", t.Build().Tag));
    }

    [Fact]
    public void The_attach_hook_sees_each_finished_car_with_its_driver()
    {
        var seen = new List<(string Tag, string? Driver, int Markers)>();
        // The hook records the tag and the marker count as it finds them. Getting the final values
        // back proves that it runs after tagging and after the markers are added.
        var builder = new CarTemplateBuilder { Attach = (car, carSpec, driver) => seen.Add((car.Tag, driver, CarTemplateBuilder.PlaceMarkerObjects(car).Length)) };
        builder.PlayerTemplate(CarCatalogue.Muscle).Build();
        foreach (var c in CarCatalogue.ComputerCars(builder).Where(c => c.Model == CarCatalogue.Muscle)) c.Template.Build();
        // Three builds give exactly three entries in build order, so the hook runs once per car.
        // The player's car reports a null driver, and 8 is the default marker count.
        Assert.Equal(new (string, string?, int)[] { ("Player", null, 8), ("Racer", "Rex Calder", 8), ("Racer", "Dana Wolfe", 8) }, seen);
    }

    [Fact]
    public void The_catalogue_has_six_distinct_classes_priced_upward_from_a_free_first_car()
    {
        var all = CarCatalogue.All;
        Assert.True(all.Count >= 6);
        // Style may be null, and Distinct counts null as one value, so at most one car can go
        // without a style.
        Assert.Equal(all.Count, all.Select(c => c.Style).Distinct().Count());
        Assert.Equal(all.Count, all.Select(c => c.Name).Distinct().Count());
        Assert.Equal(0, all[0].Price);
        // Comparing with a sorted copy proves the order but allows equal prices; the test on price
        // steps below demands the gap.
        Assert.Equal(all.Select(c => c.Price).OrderBy(p => p), all.Select(c => c.Price));
        // The voice is stored as a plain string, so a misspelt name would compile; this ties each
        // one to an existing voice.
        Assert.All(all, c => Assert.Contains(EngineVoice.All, v => v.Name == c.EngineVoice));
        Assert.All(all, c => Assert.True(c.PaintColors.Length >= 4 && c.NeonColors.Length >= 2));
        Assert.All(all, c => Assert.True(c.CameraView.Distance > 0f && c.CameraView.Height > 0f));
        Assert.All(all, c => Assert.False(string.IsNullOrWhiteSpace(c.Title)));
        // One range check covers two rules: the fastest computer speed is no lower than the
        // slowest, and no higher than the car's own top speed.
        Assert.All(all, c => Assert.InRange(c.ComputerSpeeds.Max, c.ComputerSpeeds.Min, c.MaxSpeed));
    }

    [Fact]
    public void Ten_cars_the_next_of_which_a_few_race_wins_always_buy_and_the_dearest_is_the_fastest()
    {
        var all = CarCatalogue.All;
        Assert.True(all.Count >= 10);
        // A win pays 3000 coins: no car is more than three wins dearer than the one before it.
        for (int i = 1; i < all.Count; i++)
            Assert.InRange(all[i].Price - all[i - 1].Price, 500, 3 * 3000);
        // The last car is the dearest because prices rise through the list. Another car may tie
        // with its top speed but not beat it.
        Assert.Equal(all.Max(c => c.MaxSpeed), all[^1].MaxSpeed);
        Assert.All(new[] { "Rally", "Roadster", "Van", "Supercar" }, n => Assert.Contains(all, c => c.Name == n));
        Assert.Equal(DriveType.AllWheels, CarCatalogue.Rally.DriveType);
    }

    /// <summary>
    /// Distance is counted in catalogue positions, and on a tie the higher index comes first: for
    /// player 4 the order is 5, 3, 6, 2, 7. At the ends the field can only grow one way. The row
    /// for player 9 treats that index as the last car, so an eleventh car would change its expected
    /// list.
    /// </summary>
    [Theory]
    // player's car, the cars the field is made of
    [InlineData(0, new[] { 1, 2, 3, 4, 5 })]
    [InlineData(9, new[] { 8, 7, 6, 5, 4 })]
    [InlineData(4, new[] { 5, 3, 6, 2, 7 })]
    public void The_field_is_the_five_cars_nearest_the_players_each_once(int player, int[] expected)
    {
        var field = CarCatalogue.FieldFor(player, 5);
        Assert.Equal(expected.Select(i => CarCatalogue.All[i]), field.Select(c => c.Model));
        Assert.Equal(field.Count, field.Select(c => c.DriverName).Distinct().Count());
        // While there are enough other cars, each brings its first driver; the next test covers
        // what happens after they run out.
        Assert.All(field, c => Assert.Equal(c.Model.DriverNames[0], c.DriverName));
    }

    [Fact]
    public void A_field_larger_than_the_other_cars_takes_their_second_drivers()
    {
        var field = CarCatalogue.FieldFor(0, CarCatalogue.All.Count + 1);
        Assert.Equal(CarCatalogue.All.Count + 1, field.Count);
        Assert.Equal(field.Count, field.Select(c => c.DriverName).Distinct().Count());
        // With ten cars, the nine others fill indexes 0 to 8 with their first drivers. Index 9,
        // which is Count - 1, is then the nearest car again, All[1], with its second driver.
        Assert.Equal(CarCatalogue.All[1].DriverNames[1], field[CarCatalogue.All.Count - 1].DriverName);
    }

    [Fact]
    public void A_sound_bank_gives_each_source_its_clip_and_the_engine_its_voice()
    {
        // Only one engine voice is made, so the car built below must be one that uses Hatch.
        var bank = SoundBank.Create(voices: new[] { EngineVoice.Hatch });
        var root = new CarTemplateBuilder { Sounds = bank }.Build(CarCatalogue.Hatchback);
        var audio = root.GetComponent<EasyCarAudio>()!;
        // Reference checks show that the car plays the bank's own clips rather than newly made
        // ones.
        Assert.Same(bank.Engines["Hatch"], audio.engineSound);
        Assert.Same(bank.Impact, audio.collisionClip);
        Assert.Same(bank.ExhaustPop, audio.flameClip);
        Assert.Same(bank.Nitro, CarTemplateBuilder.Source(root, "Nitro Sound")!.Clip);
    }

    /// <summary>
    /// Each entry is a valid Hatchback with one thing spoiled, so a refusal can come only from that
    /// value. The last two differ: (90, 80) has its ends reversed, while (0, 80) is in order but
    /// starts at zero, which is also refused.
    /// </summary>
    public static IEnumerable<object[]> BadSpecs => new[]
    {
        new object[] { CarCatalogue.Hatchback with { EngineVoice = "Jet" } },
        new object[] { CarCatalogue.Hatchback with { DriverNames = Array.Empty<string>() } },
        new object[] { CarCatalogue.Hatchback with { DriverNames = new[] { " " } } },
        new object[] { CarCatalogue.Hatchback with { Roofs = Array.Empty<RoofStyle>() } },
        new object[] { CarCatalogue.Hatchback with { ItemGroups = new[] { new BodyItemGroup("Item 0", Array.Empty<BodyItem>()) } } },
        new object[] { CarCatalogue.Hatchback with { Price = -1 } },
        new object[] { CarCatalogue.Hatchback with { SuspensionMin = 0.2f, SuspensionMax = 0.1f } },
        new object[] { CarCatalogue.Hatchback with { ComputerSpeedRange = (90f, 80f) } },
        new object[] { CarCatalogue.Hatchback with { ComputerSpeedRange = (0f, 80f) } },
    };

    /// <summary>
    /// Calls Template and never builds, so a bad spec must be refused when the template is asked
    /// for, not later when a race creates the car.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadSpecs))]
    public void A_spec_the_garage_or_race_cannot_use_is_refused(CarDefinition carSpec) =>
        Assert.Throws<ArgumentException>(() => new CarTemplateBuilder().Template(carSpec));

    [Fact]
    public void Too_few_place_markers_are_refused() =>
        Assert.Throws<ArgumentException>(() => new CarTemplateBuilder { PlaceMarkers = 0 }.Build(CarCatalogue.Hatchback));
}
