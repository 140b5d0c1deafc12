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
    [SkippableTheory]
    [InlineData("mousedown 1 mouseup 1", "a click within one frame")]
    [InlineData("mousedown 1 sleep 0.3 mouseup 1", "a click held across frames")]
    public void Clicking_start_once_starts_the_race_with_one_press(string click, string what)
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
        watch.Started = parts.RaceUI;

        var clicker = new Thread(() =>
        {
            string id = Xdotool.Run($"search --sync --name \"{title}\"").Split('\n')[0].Trim();
            Xdotool.Run($"windowfocus --sync {id}");
            // The button's middle once the window has laid it out, in the window's top-left pixels.
            for (int i = 0; i < 200 && watch.Target == null; i++) Thread.Sleep(50);
            if (watch.Target is not { } at) return;
            Xdotool.Run($"mousemove --window {id} {(int)at.X} {(int)at.Y}");
            Thread.Sleep(500);
            Xdotool.Run(click);
        });
        clicker.Start();
        TestWindow.Run(host.Runtime, 640, 360, new RunLimits { Seconds = 40 });
        clicker.Join(TimeSpan.FromSeconds(30));

        if (host.Runtime.Log.Entries.FirstOrDefault(e => e.Message.StartsWith("input: ", StringComparison.Ordinal)) is { Message: { } why })
            Skip.If(what.Contains("within"), $"mouse presses cannot be read beside the window here ({why})");
        Assert.True(watch.Target != null, "the start button was never laid out");
        Assert.True(parts.RaceUI.ActiveSelf, $"{what} on the start button did not start the race");
        Assert.Equal(1, clicks);
        Assert.Equal(1, watch.Presses);
    }

    /// <summary>Where the button is, how many presses the game saw, and an end to the run soon after the start.</summary>
    sealed class WatchPresses : Component
    {
        public RectTransform? Button;
        public SceneObject? Started;
        public volatile StrongBox<Vector2>? TargetBox;
        public Vector2? Target => TargetBox?.Value;
        public int Presses;
        float _sinceStart = -1f;

        protected override void Update()
        {
            var input = Runtime.Input;
            if (input.GetMouseButtonDown(MouseButton.Left)) Presses++;
            if (TargetBox == null && Button is { } b && b.Owner.ActiveInHierarchy && Runtime.Application.ScreenWidth > 0)
            {
                var c = b.ScreenRect.Center;
                TargetBox = new StrongBox<Vector2>(new Vector2(c.X, Runtime.Application.ScreenHeight - c.Y));
            }
            // A press counted twice would show as a second press a frame or two after the first click.
            if (Started is { ActiveSelf: true })
            {
                if (_sinceStart < 0f) _sinceStart = 0f;
                _sinceStart += Runtime.Time.UnscaledDeltaTime;
                if (_sinceStart > 0.5f) Runtime.Application.Quit();
            }
        }
    }
}
