using Korvane.Engine;
using Korvane.Engine.Input;
using Korvane.Engine.Raylib;

namespace Korvane.App.Tests;

/// <summary>The look-back view in a real window: the race seen from ahead of the player's car, looking back over it.</summary>
[Collection("Window")]
public class LookBackScreenshotTests
{
    const int W = 960, H = 540;

    sealed class QuitWhenLooking : Component
    {
        public Look_Back? Look;
        public string Path = "";
        public volatile bool Done;
        int _frames;

        // The picture is taken of a frame drawn while the view is up; the window closes the frame after.
        protected override void Update()
        {
            if (Done) { Runtime.Application.Quit(); return; }
            if (Look is not { Showing: true } || ++_frames < 5) return;
            (Runtime.Backend as RaylibBackend)?.RequestScreenshot(Path);
            Done = true;
        }
    }

    [SkippableFact]
    public void Holding_look_back_shows_the_field_behind_from_ahead_of_the_car()
    {
        TestWindow.RequireDisplay();
        Skip.IfNot(Xdotool.Available(), "needs xdotool to hold a key");
        using var host = new HeadlessHost(frameTime: 1f / 30f);
        SecureStashbook.Init();
        TrackStart.ToStartPanel(host);
        host.Scene.FindFirst<Race_Manager>()!.StartRace_Button();
        host.Runtime.Input.SetKey(Key.UpArrow, true);
        host.Seconds(6f);
        host.Runtime.Input.SetKey(Key.UpArrow, false);
        var look = host.Scene.FindFirst<Look_Back>()!;
        var watch = host.Scene.Create("Watch").AddComponent<QuitWhenLooking>();
        watch.Look = look;
        host.Runtime.Application.Title = "Korvane look back";
        // The window reads the real keyboard: B is held there.
        var typist = new Thread(() =>
        {
            string id = Xdotool.Run("search --sync --name \"Korvane look back\"").Split('\n')[0].Trim();
            Xdotool.Run($"windowfocus --sync {id}");
            Xdotool.Run("keydown b");
            while (!watch.Done) Thread.Sleep(50);
            Xdotool.Run("keyup b");
        }) { IsBackground = true };

        string dir = Environment.GetEnvironmentVariable("KORVANE_SHOT_DIR") is { Length: > 0 } kept ? kept : AppProcess.TempDir();
        Directory.CreateDirectory(dir);
        string path = Path.Combine(dir, "look-back.png");
        File.Delete(path);
        watch.Path = path;
        typist.Start();
        TestWindow.Run(host.Runtime, W, H, new RunLimits { Seconds = 60 });
        typist.Join(TimeSpan.FromSeconds(10));
        Assert.True(watch.Done, "the look-back view never showed");
        Assert.True(File.Exists(path), "no screenshot written");
        using var img = new Picture(path);
        // The car's bonnet fills the bottom middle, in its paint rather than sky or road grey.
        int paint = img.Count(W / 3, H * 3 / 5, W * 2 / 3, H, c => MathF.Max(c.R, MathF.Max(c.G, c.B)) - MathF.Min(c.R, MathF.Min(c.G, c.B)) > 0.25f);
        Assert.True(paint > W * H / 60, $"no car below the rear view: {paint} painted pixels");
    }
}
