/*
 * Drives the garage's customisation panel through its buttons, slider and keys, then checks the
 * car on the stand, the camera and the stored choices. The constructor loads the garage and walks
 * from the main menu past the track list to the car screen, where car 0 is on the stand; each test
 * starts there and calls Open to bring up the panel. Choices are stored under keys made of the
 * car's index and the part, such as Car0Roof, so a test that moves to another car reads other
 * keys.
 */
using Korvane.Content.Cars;
using Korvane.Content.Scenes;
using Korvane.Content.UI;
using Korvane.Engine;
using Korvane.Engine.Input;
using Korvane.Engine.UI;

namespace Korvane.Content.Tests.Scenes;

/// <summary>The garage's customisation screen, played headless as the game registers it.</summary>
public sealed class GarageCustomiseTests : IDisposable
{
    readonly HeadlessHost _host = new(frameTime: 1f / 30f);
    readonly GarageParts _parts;
    readonly GarageCustomPanel.Parts _custom;

    public GarageCustomiseTests()
    {
        // SecureStashbook is used through static calls, so this runtime has to be the current one
        // before Init and before the garage reads its values.
        _host.Runtime.MakeCurrent();
        SecureStashbook.Init();
        SceneCatalog.RegisterAll(_host.Runtime.Scenes);
        _host.Runtime.Scenes.LoadNow(GarageScene.Name);
        _host.Frames(2);
        _parts = _host.Scene.FindFirst<GarageBuilt>()!.Parts!;
        _custom = _parts.Custom!;
        // The panel opens from the car screen, which is reached only by starting a race and
        // choosing a track, here level 0.
        _parts.Main.Race.OnClick.Invoke();
        _host.Frames(2);
        _parts.Tracks.Levels.SelectLevel(0);
        _host.Frames(2);
    }

    public void Dispose() => _host.Dispose();

    void Open()
    {
        _custom.Open.OnClick.Invoke();
        _host.Frames(2);
    }

    /// <summary>
    /// Looked up afresh on each use, so after Next it gives the car now on the stand and not the
    /// one before.
    /// </summary>
    SceneObject Stand => _parts.Cars.Root.Scene!.FindFirst<CarSelect>()!.DisplayedCar!;

    /// <summary>
    /// A button counts as ringed when its target graphic is an Image whose border has the accent
    /// colour; with another kind of graphic, or none, the answer is false.
    /// </summary>
    static bool Ringed(Button b) => b.TargetGraphic is Image { BorderColor: var c } && c.Equals(UiKit.Accent);

    [Fact]
    public void Customise_opens_over_the_car_screen_on_its_first_tab_and_Escape_brings_the_car_screen_back()
    {
        Open();
        Assert.Equal("Customise", _parts.Navigator.Top?.Name);
        Assert.False(_parts.Cars.Root.ActiveSelf);
        Assert.Same(_custom.Tabs[0], EventSystem.For(_host.Runtime).Selected);
        Assert.True(_custom.Pages[0].ActiveInHierarchy);

        _host.Runtime.Input.PressKey(Key.Escape);
        _host.Frames(2);
        Assert.False(_custom.Root.ActiveSelf);
        Assert.Equal("Cars", _parts.Navigator.Top?.Name);
        Assert.Equal(GarageScene.CarsPose, _host.Scene.FindFirst<GarageCamera>()!.Target);
    }

    [Fact]
    public void A_choice_shows_on_the_car_on_the_stand_at_once_and_the_ring_moves_to_it()
    {
        Open();
        // The enum value serves as the index into Tabs and Pages, so the order of both arrays has
        // to follow CustomFamily.
        _custom.Tabs[(int)CustomFamily.Roof].OnClick.Invoke();
        _custom.Roofs.Buttons[2].OnClick.Invoke();
        // No frame is run between the click and this check: the part has to change within the
        // click itself.
        Assert.True(CarTemplateBuilder.PartSet(Stand, "Roofs")[2].ActiveSelf);
        Assert.True(Ringed(_custom.Roofs.Buttons[2]));
        Assert.False(Ringed(_custom.Roofs.Buttons[0]));
        Assert.Equal(2, SecureStashbook.GetInt("Car0Roof"));
        // Only as many buttons as this car has roofs.
        Assert.Equal(CarCatalogue.All[0].Roofs.Length, _custom.Roofs.Buttons.Count(b => b.Owner.ActiveSelf));
    }

    [Fact]
    public void The_camera_goes_to_the_part_with_the_stand_still_then_eases_back_and_the_stand_turns_again()
    {
        var turner = _host.Scene.FindFirst<GarageStand>()!;
        // Read before the panel opens, while the stand still turns, to compare with the speed it
        // gets back at the end.
        float speed = turner.DegreesPerSecond;
        Open();
        _custom.Tabs[(int)CustomFamily.Spoiler].OnClick.Invoke();
        _custom.Spoilers.Buttons[1].OnClick.Invoke();
        var camera = _host.Scene.FindFirst<GarageCamera>()!;
        Assert.Equal(CustomFamily.Spoiler, _custom.State.Focused);
        Assert.Equal(0f, turner.DegreesPerSecond);
        // Behind the car: the camera's target is on the tail's side of the car.
        var car = Stand.Transform;
        var toCamera = camera.Target.Position - car.Position;
        // The dot product is negative when the camera lies behind the car. With the car at the
        // origin facing (0, 0, 1) and the camera at (1, 1, -3), it is -3.
        Assert.True(System.Numerics.Vector3.Dot(toCamera, car.Forward) < 0f, "the camera is not behind the car for its spoiler");

        // The view holds on the part for HoldSeconds; the extra half second leaves time for the
        // return to be made.
        _host.Seconds(CustomView.HoldSeconds + 0.5f);
        Assert.Null(_custom.State.Focused);
        Assert.Equal(CustomView.PanelPose, camera.Target);
        Assert.Equal(speed, turner.DegreesPerSecond);
        // Without this, a stand that never turned would pass the comparison above with 0 on both
        // sides.
        Assert.NotEqual(0f, speed);
    }

    [Fact]
    public void Each_car_shows_its_own_item_groups_and_a_locked_one_only_its_lock()
    {
        Open();
        Assert.Equal(CarCatalogue.All[0].ItemGroups.Length, _custom.ItemGroupTitles.Count(t => t.Owner.ActiveSelf));
        _custom.Done.OnClick.Invoke();
        _host.Frames(2);
        // Finds the first car with more than one item group, so that two groups can be tried
        // together. First throws if the catalogue has no such car.
        int pickup = Enumerable.Range(0, CarCatalogue.All.Count).First(i => CarCatalogue.All[i].ItemGroups.Length > 1);
        for (int i = 0; i < pickup; i++) _parts.Cars.Next.OnClick.Invoke();
        _host.Frames(2);
        // Stored before Open, so the panel finds it when it comes up and the choices below take
        // effect. The next car gets no such entry and shows only its lock.
        SecureStashbook.SetInt("Car" + pickup, 3);
        Open();
        Assert.Equal(CarCatalogue.All[pickup].ItemGroups.Length, _custom.ItemGroupTitles.Count(t => t.Owner.ActiveSelf));
        // Both groups of the car take a piece.
        _custom.ItemGroups[0].Buttons[1].OnClick.Invoke();
        _custom.ItemGroups[1].Buttons[1].OnClick.Invoke();
        // Checked after both clicks, so a choice in the second group that undid the one in the
        // first would be caught.
        foreach (var g in CarCatalogue.All[pickup].ItemGroups)
            Assert.True(CarTemplateBuilder.PartSet(Stand, "Items/" + g.Name)[1].ActiveSelf, g.Name);

        _custom.Done.OnClick.Invoke();
        _parts.Cars.Next.OnClick.Invoke();
        _host.Frames(2);
        Open();
        Assert.True(_custom.Locked.ActiveSelf);
        Assert.All(_custom.Tabs, t => Assert.False(t.Interactable));
        // The click is raised on the roof button itself although the tabs are disabled; the car
        // must still show roof 0.
        _custom.Roofs.Buttons[1].OnClick.Invoke();
        Assert.True(CarTemplateBuilder.PartSet(Stand, "Roofs")[0].ActiveSelf);
    }

    [Fact]
    public void The_height_slider_takes_each_cars_range_without_moving_either_car()
    {
        var cars = CarCatalogue.All;
        // Needs a car whose upper limit is below car 0's, so that car 0's highest setting lies
        // outside its range. The search starts at 1 to leave out car 0 itself.
        int other = Enumerable.Range(1, cars.Count - 1).First(i => cars[i].SuspensionMax < cars[0].SuspensionMax);
        SecureStashbook.SetInt("Car" + other, 3);
        // Puts the other car at its lowest height, so that a value carried over from car 0 could
        // not go unnoticed.
        SecureStashbook.SetFloat("Car" + other + "Suspension", cars[other].SuspensionMin);
        Open();
        _custom.Tabs[(int)CustomFamily.Height].OnClick.Invoke();
        // Setting the slider's value is enough to store it, as the next check shows; no separate
        // confirmation is needed.
        _custom.Height.Value = cars[0].SuspensionMax;
        Assert.Equal(cars[0].SuspensionMax, SecureStashbook.GetFloat("Car0Suspension"), 4);
        _custom.Done.OnClick.Invoke();
        for (int i = 0; i < other; i++) _parts.Cars.Next.OnClick.Invoke();
        _host.Frames(2);
        Open();
        _custom.Tabs[(int)CustomFamily.Height].OnClick.Invoke();
        Assert.Equal((cars[other].SuspensionMin, cars[other].SuspensionMax), (_custom.Height.MinValue, _custom.Height.MaxValue));
        Assert.Equal(cars[other].SuspensionMin, _custom.Height.Value, 4);
        // Giving the slider a new range and value must not count as a choice by the player. If it
        // did, car 0's height could be overwritten with one cut down to the other car's limit.
        Assert.Equal(cars[0].SuspensionMax, SecureStashbook.GetFloat("Car0Suspension"), 4);
        Assert.Equal(cars[other].SuspensionMin, SecureStashbook.GetFloat("Car" + other + "Suspension"), 4);

        // Moves the slider twice, so the store has to follow the last position. The label gives
        // the height in centimetres with its sign: 0.01 becomes +1 cm.
        _custom.Height.Value = 0.02f;
        _custom.Height.Value = 0.01f;
        Assert.Equal(0.01f, SecureStashbook.GetFloat("Car" + other + "Suspension"), 4);
        Assert.Equal("+1 cm", _custom.HeightText.Value);
    }

    [Fact]
    public void The_arrow_keys_step_through_the_tabs_opening_each_page_and_across_into_its_choices()
    {
        Open();
        _host.Runtime.Input.PressKey(Key.DownArrow);
        _host.Frames(2);
        Assert.Same(_custom.Tabs[(int)CustomFamily.Neon], EventSystem.For(_host.Runtime).Selected);
        Assert.True(_custom.Pages[(int)CustomFamily.Neon].ActiveInHierarchy);
        Assert.False(_custom.Pages[(int)CustomFamily.Paint].ActiveInHierarchy);

        _host.Runtime.Input.PressKey(Key.RightArrow);
        _host.Frames(2);
        // The test does not fix which colour gets the focus; it takes the index from the focused
        // button. Anything other than a neon button gives -1 and fails with its name.
        var choice = EventSystem.For(_host.Runtime).Selected as Button;
        int id = Array.IndexOf(_custom.Neon.Buttons, choice);
        Assert.True(id >= 0, $"the focus went to {choice?.Owner.Name}, not a neon colour");
        _host.Runtime.Input.PressKey(Key.Enter);
        _host.Frames(2);
        Assert.Equal(id, SecureStashbook.GetInt("Car0Neon"));
    }
}
