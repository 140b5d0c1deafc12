/*
 * Drives the car with held keys in a windowless host until it slides, then photographs the same
 * frozen moment twice, with the skid marks drawn and without. The first half reads live state on
 * each frame of the slide: sections laid, smoke particles and sound levels. The second half
 * compares the two pictures pixel by pixel. The order matters: the race must have started before
 * keys are held, and game time must be stopped before the first picture, or the pictures would
 * differ by more than the marks.
 */
using System.Numerics;
using Korvane.Content.Tracks;
using Korvane.Content.UI;
using Korvane.Engine;
using Korvane.Engine.Input;
using Korvane.Engine.Physics;
using Korvane.Engine.Raylib;
using Korvane.Engine.Rendering;
using Xunit.Abstractions;

namespace Korvane.App.Tests;

/// <summary>
/// A hand-brake slide on the first track, driven by held keys as a player would: the marks it leaves, the tyre
/// smoke and the squeal in the mix, and how it looks. KORVANE_KEEP_SHOTS names a folder to keep the pictures in.
/// </summary>
[Collection("Window")]
public class SkidSlideScreenshotTests(ITestOutputHelper output)
{
    const int W = 960, H = 540;

    [SkippableFact]
    public void A_hand_brake_slide_leaves_dark_marks_and_smoke_and_is_heard()
    {
        TestWindow.RequireDisplay();
        // The fixed frame time turns frame counts into game time: 80 frames of 1/50 s make the 1.6
        // s slide below.
        using var host = new HeadlessHost(frameTime: 1f / 50f);
        SecureStashbook.Init();
        var parts = TrackStart.ToStartPanel(host);
        host.Scene.FindFirst<Race_Manager>()!.StartRace_Button();
        var car = host.Runtime.FindWithTag("Player")!;
        var audio = car.GetComponent<EasyCarAudio>()!;
        var body = car.GetComponent<RigidBody>()!;
        var marks = host.Scene.FindFirst<Skidmarks_Manager>()!;
        Assert.True(host.RunUntil(() => audio.raceIsStarted, 12f), "the race never started");

        var input = host.Runtime.Input;
        // Up to about 40 mph down the start straight, then full left lock with the hand brake held for 1.6 s.
        input.SetKey(Key.W, true);
        host.Seconds(4.5f);
        float entry = body.Velocity.Length();
        // Sections already laid on the way down the straight are subtracted later, so only those
        // from the slide count.
        int before = marks.MarkCount;
        input.SetKey(Key.A, true);
        input.SetKey(Key.Space, true);
        // Starting at negative infinity lets the first reading replace it, whatever its level;
        // silence throughout then fails the -40 dB check.
        float loudest = float.NegativeInfinity, master = float.NegativeInfinity;
        bool smoked = false;
        for (int i = 0; i < 80; i++)
        {
            host.Frames(1);
            loudest = MathF.Max(loudest, audio.asphaltSkidSource!.Levels.RmsDb);
            master = MathF.Max(master, host.Runtime.Audio.MasterLevels.RmsDb);
            smoked |= audio.wheelSmokes.Any(s => s.GetComponent<ParticleEffect>()!.ParticleCount > 0);
        }
        // With game time stopped, car, smoke and camera should hold still over the three frames
        // each picture takes.
        host.Runtime.Time.TimeScale = 0f;
        output.WriteLine($"entry {entry * 2.237f:0} mph, sections {marks.MarkCount - before}, quads {marks.QuadCount}, squeal {loudest:0.0} dB RMS at its source, mix {master:0.0} dB RMS");

        Assert.True(marks.MarkCount - before > 20, $"only {marks.MarkCount - before} sections laid in the slide");
        Assert.True(marks.QuadCount > 10);
        Assert.True(smoked, "no tyre smoke in the slide");
        Assert.True(loudest > -40f, $"the squeal is not heard: {loudest} dB");

        // An empty variable counts as unset, so the pictures then go to a temporary folder.
        var dir = Environment.GetEnvironmentVariable("KORVANE_KEEP_SHOTS") is { Length: > 0 } keep ? keep : AppProcess.TempDir();
        Directory.CreateDirectory(dir);
        string with = Path.Combine(dir, "slide.png"), without = Path.Combine(dir, "slide-no-marks.png");
        parts.Hud.Owner.Hide();
        Assert.True(TestWindow.Run(host.Runtime, W, H, new RunLimits { Frames = 3, ScreenshotPath = with }));
        marks.GetComponent<MeshRenderer>()!.Enabled = false;
        Assert.True(TestWindow.Run(host.Runtime, W, H, new RunLimits { Frames = 3, ScreenshotPath = without }));

        using var a = new Picture(with);
        using var b = new Picture(without);
        // The marks only ever darken the road.
        int darker = 0, lighter = 0;
        // The top third of the picture is skipped: rows 180 to 539 are compared.
        for (int y = H / 3; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                var p = a.At(x, y); var q = b.At(x, y);
                // The difference sums three colour channels, and changes within 0.1 either way
                // count as neither darker nor lighter.
                float d = p.R + p.G + p.B - (q.R + q.G + q.B);
                if (d < -0.1f) darker++;
                else if (d > 0.1f) lighter++;
            }
        output.WriteLine($"pixels darkened by the marks: {darker}, lightened: {lighter}; pictures in {dir}");
        Assert.True(darker > 500, $"the marks darken only {darker} pixels");
        // A few lighter pixels are tolerated, in proportion: with 1000 darkened, at most 49 may be
        // lighter.
        Assert.True(lighter < darker / 20, $"{lighter} pixels got lighter");
    }
}
