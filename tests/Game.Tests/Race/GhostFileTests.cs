/*
 * Checks that a recorded ghost lap survives its file, and that a bad file yields no ghost and
 * never an exception. Lap makes a predictable recording, which the tests save and load through
 * Ghost_Lap or spoil as raw bytes before loading. Each file test has its own host, whose data
 * folder holds the files and whose log shows how a failure was reported.
 */
using System.Numerics;
using Korvane.Engine;

namespace Korvane.Game.Tests.Race;

public class GhostFileTests
{
    /// <summary>
    /// Pose i belongs to time i * 0.02, and each step moves 0.5 in x, 1 in z and turns 3 degrees.
    /// The default 120 poses make a lap of 2.4 seconds.
    /// </summary>
    static Ghost_Lap Lap(string track = "Track0", int poses = 120) => new(track, 0.02f, poses * 0.02f,
        Enumerable.Range(0, poses).Select(i => new Ghost_Pose(new Vector3(i * 0.5f, 0.25f, -1000f + i), Rotation.Euler(0, i * 3f, 0))).ToArray());

    [Fact]
    public void A_ghost_comes_back_from_its_file_as_it_was_kept()
    {
        using var host = new HeadlessHost();
        var lap = Lap();
        Assert.True(lap.Save(host.DataDirectory, host.Log));
        Assert.Equal(new[] { "ghost_Track0.bin" }, Directory.GetFiles(host.DataDirectory, "ghost*").Select(Path.GetFileName));
        // No temporary file is left behind.
        Assert.Empty(Directory.GetFiles(host.DataDirectory, "*.tmp"));
        var back = Ghost_Lap.Load(host.DataDirectory, "Track0", host.Log)!;
        Assert.NotNull(back);
        // The lap time is compared to three decimals, while the step and the positions must come
        // back exactly.
        Assert.Equal(lap.LapSeconds, back.LapSeconds, 3);
        Assert.Equal(lap.StepSeconds, back.StepSeconds);
        Assert.Equal(lap.Poses.Count, back.Poses.Count);
        for (int i = 0; i < lap.Poses.Count; i++)
        {
            Assert.Equal(lap.Poses[i].Position, back.Poses[i].Position);
            // A quaternion and its negative are the same rotation, so the sign of the dot product
            // is dropped. The limit just below 1 allows for rounding in storage.
            Assert.True(MathF.Abs(Quaternion.Dot(lap.Poses[i].Rotation, back.Poses[i].Rotation)) > 0.99999f, $"rotation {i}");
        }
        // Twenty bytes a pose: half an hour of laps fits in under 2 MB.
        Assert.Equal(8 + 6 + 12 + 120 * 20 + 4, new FileInfo(Path.Combine(host.DataDirectory, "ghost_Track0.bin")).Length);
        Assert.DoesNotContain(host.Log.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void The_pose_between_two_steps_lies_between_them_and_after_the_end_stays_at_the_last()
    {
        var lap = Lap(poses: 3);
        // Time 0.01 is half of the first step: x goes from 0 to 0.5 and z from -1000 to -999,
        // giving 0.25 and -999.5.
        Assert.Equal(new Vector3(0.25f, 0.25f, -999.5f), lap.At(0.01f).Position);
        // The last of the three poses is at 0.04 seconds; later times hold it, and negative times
        // hold the first.
        Assert.Equal(lap.Poses[^1].Position, lap.At(5f).Position);
        Assert.Equal(lap.Poses[0].Position, lap.At(-1f).Position);
    }

    /// <summary>
    /// Each entry pairs a label with a function from the good bytes to spoilt ones. The last entry
    /// is a sound encoding of Track1, so it must be refused for its track and not for damage.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Damage() => new()
    {
        { "cut short", b => b[..(b.Length / 2)] },
        { "cut by one byte", b => b[..^1] },
        { "a byte changed", b => { var c = (byte[])b.Clone(); c[40] ^= 0x10; return c; } },
        { "another file", _ => "{\"not\": \"a ghost\"}"u8.ToArray() },
        { "a newer version", b => { var c = (byte[])b.Clone(); c[4] = 9; return c; } },
        { "empty", _ => Array.Empty<byte>() },
        { "another track's", _ => Lap("Track1").Encode() },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_truncated_or_foreign_file_is_ignored_with_one_log_line(string what, Func<byte[], byte[]> spoil)
    {
        using var host = new HeadlessHost();
        // WriteAllBytes does not create folders, so the data folder has to exist first.
        Directory.CreateDirectory(host.DataDirectory);
        File.WriteAllBytes(Path.Combine(host.DataDirectory, "ghost_Track0.bin"), spoil(Lap().Encode()));
        Assert.Null(Ghost_Lap.Load(host.DataDirectory, "Track0", host.Log));
        var lines = host.Log.Entries.Where(e => e.Level >= LogLevel.Warning).ToArray();
        // The label goes into the message to tell which kind of damage failed. Exactly one line is
        // wanted: none would hide the problem, several would flood the log.
        Assert.True(lines.Length == 1, $"{what}: {lines.Length} lines");
        Assert.Contains("ghost_Track0.bin", lines[0].Message);
    }

    [Fact]
    public void No_file_is_no_ghost_and_no_line()
    {
        using var host = new HeadlessHost();
        // A track without a ghost is the normal case, so unlike a damaged file it must not warn.
        Assert.Null(Ghost_Lap.Load(host.DataDirectory, "Track0", host.Log));
        Assert.DoesNotContain(host.Log.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Theory]
    [InlineData("../../etc/passwd")]
    [InlineData("/tmp/evil")]
    [InlineData("..")]
    [InlineData("a\\b/../../c")]
    public void A_track_name_never_leads_outside_the_data_folder(string track)
    {
        using var host = new HeadlessHost();
        var lap = Lap(track);
        // The result is not checked, because either answer is allowed: refusing the name, or
        // writing a file under a harmless one.
        lap.Save(host.DataDirectory, host.Log);
        string? name = Ghost_Lap.File_Name(track);
        if (name != null)
        {
            Assert.DoesNotContain('/', name);
            Assert.DoesNotContain('\\', name);
            Assert.DoesNotContain("..", name);
        }
        // The parent folder is where a name with a step upwards would first leave its file.
        var outside = Directory.GetParent(host.DataDirectory)!.FullName;
        Assert.Empty(Directory.GetFiles(outside, "*passwd*"));
        Assert.Empty(Directory.GetFiles(outside, "*evil*"));
        // The folder may not exist if nothing was saved. Otherwise each file, searched at all
        // depths, must lie directly in it.
        if (Directory.Exists(host.DataDirectory))
            Assert.All(Directory.GetFiles(host.DataDirectory, "*", SearchOption.AllDirectories),
                f => Assert.Equal(Path.GetFullPath(host.DataDirectory), Path.GetDirectoryName(f)));
    }
}
