using System.Numerics;
using System.Runtime.CompilerServices;
using Korvane.Content.UI;
using Korvane.Engine;
using Korvane.Engine.Input;
using Korvane.Engine.Raylib;
using Korvane.Engine.UI;

namespace Korvane.App.Tests;

/// <summary>
/// The start panel's button clicked in a real window through the X server, as a mouse or a script clicks it:
/// pressed and let go within one frame, or held across several.
/// </summary>
[Collection("Window")]
public class MouseClickWindowTests
{
    // The window is 640x360: the last case points past its bottom-right corner.
    [SkippableTheory]
    [InlineData("mousedown 1 mouseup 1", "a click within one frame", true)]
    [InlineData("mousedown 1 sleep 0.3 mouseup 1", "a click held across frames", true)]
    [InlineData("mousemove --window {id} 700 420 sleep 0.5 mousedown 1 mouseup 1", "a click outside the window", false)]
    public void Clicking_start_once_starts_the_race_with_one_press(string click, string what, bool starts)
    {
        TestWindow.RequireDisplay();
        Skip.IfNot(Xdotool.Available(), "needs xdotool to click");
        using var host = new HeadlessHost(frameTime: 1f / 30f);
        var parts = TrackStart.ToStartPanel(host);
        const string title = "Korvane mouse click";
        host.Runtime.Application.Title = title;
        int clicks = 0;
        parts.StartButton.OnClick.AddListener(() => clicks++);
        var watch = host.Scene.Create("Watch the mouse").AddComponent<WatchPresses>();
        watch.Button = parts.StartButton.Owner.GetComponent<RectTransform>();

        var clicker = new Thread(() =>
        {
            string id = Xdotool.Run($"search --sync --name \"{title}\"").Split('\n')[0].Trim();
            Xdotool.Run($"windowfocus --sync {id}");
            // The button's middle once the window has laid it out, in the window's top-left pixels.
            for (int i = 0; i < 200 && watch.Target == null; i++) Thread.Sleep(50);
            if (watch.Target is not { } at) return;
            Xdotool.Run($"mousemove --window {id} {(int)at.X} {(int)at.Y}");
            Thread.Sleep(500);
            Xdotool.Run(click.Replace("{id}", id));
            watch.Clicked = true;
        });
        clicker.Start();
        TestWindow.Run(host.Runtime, 640, 360, new RunLimits { Seconds = 40 });
        clicker.Join(TimeSpan.FromSeconds(30));

        if (host.Runtime.Log.Entries.FirstOrDefault(e => e.Message.StartsWith("input: ", StringComparison.Ordinal)) is { Message: { } why })
            Skip.If(what.Contains("within"), $"mouse presses cannot be read beside the window here ({why})");
        Assert.True(watch.Target != null, "the start button was never laid out");
        Assert.True(parts.RaceUI.ActiveSelf == starts, $"{what} {(starts ? "did not start" : "started")} the race");
        Assert.Equal(starts ? 1 : 0, clicks);
        Assert.Equal(starts ? 1 : 0, watch.Presses);
    }

    /// <summary>Where the button is, how many presses the game saw, and an end to the run soon after the click.</summary>
    sealed class WatchPresses : Component
    {
        public RectTransform? Button;
        public volatile StrongBox<Vector2>? TargetBox;
        public Vector2? Target => TargetBox?.Value;
        public int Presses;
        public volatile bool Clicked;
        float _sinceClick;

        protected override void Update()
        {
            var input = Runtime.Input;
            if (input.GetMouseButtonDown(MouseButton.Left)) Presses++;
            if (TargetBox == null && Button is { } b && b.Owner.ActiveInHierarchy && Runtime.Application.ScreenWidth > 0)
            {
                var c = b.ScreenRect.Center;
                TargetBox = new StrongBox<Vector2>(new Vector2(c.X, Runtime.Application.ScreenHeight - c.Y));
            }
            // A press counted twice would show as a second press a frame or two after the first.
            if (!Clicked) return;
            _sinceClick += Runtime.Time.UnscaledDeltaTime;
            if (_sinceClick > 1.5f) Runtime.Application.Quit();
        }
    }
}
