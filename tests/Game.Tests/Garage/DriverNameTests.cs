/*
 * Tests the opening scene, where the driver enters a name before the garage loads. Open builds the
 * scene with its parts, optionally after writing what an earlier run would have stored, and Type
 * sends text through the runtime's input as a keyboard would. A first run waits for a usable name,
 * while a later one goes on by itself. In both cases the garage follows only after a delay, so the
 * tests advance time and check the active scene.
 */
using Korvane.Engine;
using Korvane.Engine.Input;
using Korvane.Engine.UI;

namespace Korvane.Game.Tests.Garage;

public sealed class DriverNameTests : IDisposable
{
    readonly HeadlessHost _host = new(frameTime: 1f / 30f);

    public DriverNameTests()
    {
        _host.Runtime.MakeCurrent();
        // An empty garage is registered so that the load at the end of the delay has a scene to go
        // to.
        _host.Runtime.Scenes.Register("Garage", _ => { });
    }

    public void Dispose() => _host.Dispose();

    sealed record Screen(DriverName Driver, TextField Field, Button Start, SceneObject Hint, SceneObject NameScreen, SceneObject Loading);

    /// <summary>The first scene with its parts; <paramref name="before"/> runs on the store once it is readied.</summary>
    Screen Open(Action? before = null)
    {
        Screen? screen = null;
        _host.Load("DriverName", scene =>
        {
            // What an earlier run left: written through a store readied the way the scene readies it.
            SecureStashbook.Init();
            before?.Invoke();
            // A canvas runs the UI's events: typing reaches the field through them.
            Canvas.Create(scene);
            var field = scene.Create("Field").AddComponent<TextField>();
            var start = scene.Create("Start").AddComponent<Button>();
            var hint = scene.Create("Hint");
            var nameScreen = scene.Create("Name Screen");
            var loading = scene.Create("Loading");
            loading.Hide();
            var o = new SceneObject("Driver Name");
            var d = o.AddComponent<DriverName>();
            d.driverName = field;
            d.startButton = start;
            d.nameHint = hint;
            d.nameScreen = nameScreen;
            d.loading = loading;
            start.OnClick.AddListener(d.Start_Game);
            // The object joins the scene only once its fields are set, so the component starts
            // with everything connected.
            scene.Add(o);
            screen = new Screen(d, field, start, hint, nameScreen, loading);
        });
        _host.Frames(1);
        return screen!;
    }

    void Type(string text)
    {
        // Typed text is only queued here; the field receives it during the frame that follows.
        _host.Runtime.Input.AddTypedText(text);
        _host.Frames(1);
    }

    [Theory]
    [InlineData("Ada", "Ada")]
    [InlineData("José", "Jos")]
    [InlineData("Zoë Müller", "Zo Mller")]
    [InlineData("Tab\there", "Tabhere")]
    [InlineData("~!@# 0-9 {}", "~!@# 0-9 {}")]
    [InlineData("Seventeen chars!!", "Seventeen chars!")]
    [InlineData("日本", "")]
    public void Only_what_the_store_keeps_can_be_typed(string typed, string kept) => Assert.Equal(kept, DriverName.Keepable_Name(typed));

    /// <summary>
    /// Start_Game is called directly because the button is disabled. Spaces can be typed but do not
    /// count as a name, and four seconds is longer than the delay, so a started load would have
    /// shown.
    /// </summary>
    [Fact]
    public void The_first_run_waits_for_a_name_and_a_blank_one_is_refused_with_the_hint_showing()
    {
        var s = Open();
        Assert.True(s.NameScreen.ActiveSelf);
        Assert.True(s.Field.IsFocused, "the field is not ready for typing");
        Assert.False(s.Start.Interactable);
        Assert.True(s.Hint.ActiveSelf);

        Type("   ");
        s.Driver.Start_Game();
        _host.Seconds(4f);
        Assert.Equal("DriverName", _host.Runtime.Scenes.ActiveName);
        Assert.False(s.Loading.ActiveSelf);
        Assert.False(_host.Runtime.Prefs.HasKey("Player_Name"));
        Assert.True(s.Hint.ActiveSelf);
        Assert.False(s.Start.Interactable);
    }

    [Fact]
    public void Typing_keeps_only_printable_ascii_up_to_16_characters()
    {
        var s = Open();
        Type("José Ñandú the fastest");
        // The three accented letters are dropped before the length is counted: what remains is
        // "Jos and the fastest", 19 characters, cut to 16.
        Assert.Equal("Jos and the fast", s.Field.Text);
        Assert.True(s.Start.Interactable);
        Assert.False(s.Hint.ActiveSelf);
    }

    [Fact]
    public void Enter_stores_the_name_and_the_garage_follows_after_the_delay()
    {
        var s = Open();
        Type("  Ada Racer ");
        _host.Runtime.Input.PressKey(Key.Enter);
        _host.Frames(1);
        // Spaces around the name are removed on storing, the one inside is kept.
        Assert.Equal("Ada Racer", SecureStashbook.GetString("Player_Name"));
        Assert.True(s.Loading.ActiveSelf);
        // The garage must not be active after 2.5 seconds but must be by 3.5, which leaves room
        // for frame steps on either side of the delay.
        _host.Seconds(2.5f);
        Assert.Equal("DriverName", _host.Runtime.Scenes.ActiveName);
        _host.Seconds(1f);
        Assert.Equal("Garage", _host.Runtime.Scenes.ActiveName);
    }

    [Fact]
    public void A_name_left_from_a_first_run_cut_short_is_offered_again()
    {
        // A name without a FirstRun value means the first run never finished, so the screen still
        // waits, with the field filled in.
        var s = Open(() => SecureStashbook.SetString("Player_Name", "Ada"));
        Assert.Equal("Ada", s.Field.Text);
        Assert.True(s.Start.Interactable);
    }

    [Fact]
    public void A_later_start_goes_on_by_itself_without_touching_the_name()
    {
        var s = Open(() =>
        {
            SecureStashbook.SetInt("FirstRun", 3);
            SecureStashbook.SetString("Player_Name", "Ada");
        });
        Assert.False(s.NameScreen.ActiveSelf);
        Assert.True(s.Loading.ActiveSelf);
        // The field is changed and the start called by hand to show that neither can replace the
        // stored name on a later run.
        s.Field.Text = "Someone else";
        s.Driver.Start_Game();
        _host.Seconds(3.2f);
        Assert.Equal("Garage", _host.Runtime.Scenes.ActiveName);
        Assert.Equal("Ada", SecureStashbook.GetString("Player_Name"));
    }
}
