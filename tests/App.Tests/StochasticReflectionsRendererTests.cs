/*
 * Pins down the parts of StochasticReflectionsRenderer that are plain arithmetic or bookkeeping,
 * so they run with no GL context. The size, mip, Halton and parameter helpers are static and
 * called directly; Settings builds the switches for Targets, and Find picks one entry out of the
 * list it returns. Tests of state make their own renderer, because the jitter index, the previous
 * view-projection, the history and the support answer live in the instance. The frame tests call
 * BeginFrame first and EndFrame last, with UpdateMatrices between them where matrices matter.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Raylib.Rendering;
using Quillon.Rendering;

namespace Korvane.App.Tests;

/// <summary>The reflection effect's sizes, jitter, matrices and history, without a window.</summary>
public class StochasticReflectionsRendererTests
{
    [Fact]
    public void At_1920x1080_the_depth_pyramid_has_seven_halved_levels_and_level_0_dispatches_120x68_groups()
    {
        // Each level is the screen size shifted right once more, so odd sizes round down: 135
        // becomes 67, then 33. Seven is a cap here, since 15x8 could still be halved.
        var levels = StochasticReflectionsRenderer.DepthPyramidLevels(1920, 1080);
        Assert.Equal(new[] { (960, 540), (480, 270), (240, 135), (120, 67), (60, 33), (30, 16), (15, 8) }, levels);
        Assert.Equal(120, StochasticReflectionsRenderer.Groups(960, 8));
        // Group counts round up, or the last rows would get no thread: 540 / 8 is 67.5, which
        // needs 68 groups.
        Assert.Equal(68, StochasticReflectionsRenderer.Groups(540, 8));
    }

    /// <summary>
    /// The longer side sets the count, as the number of times it halves before reaching 1, up to
    /// seven. For 100x50 the widths run 50, 25, 12, 6, 3, 1, which is six levels; the height would
    /// be 0 at the last one and is held at 1.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 7, 640, 360, 10, 5)]
    [InlineData(100, 50, 6, 50, 25, 1, 1)]   // only six levels below 100 px
    [InlineData(20, 6, 4, 10, 3, 1, 1)]
    [InlineData(1, 1, 0, 0, 0, 0, 0)]        // nothing to halve
    public void Small_screens_get_no_more_pyramid_levels_than_they_have_and_none_of_zero_size(
        int w, int h, int count, int firstW, int firstH, int lastW, int lastH)
    {
        var levels = StochasticReflectionsRenderer.DepthPyramidLevels(w, h);
        Assert.Equal(count, levels.Length);
        // An empty array has no first or last level to read, so the 1x1 row ends here.
        if (count == 0) return;
        Assert.Equal((firstW, firstH), levels[0]);
        Assert.Equal((lastW, lastH), levels[^1]);
        Assert.All(levels, l => Assert.True(l.Width >= 1 && l.Height >= 1));
    }

    /// <summary>
    /// The first number is the whole part of log2(width), less 3 and not below 0; the second is
    /// that number held to 12. Width 1920 gives 10 − 3 = 7, width 16 gives 4 − 3 = 1, and 100000
    /// gives 16 − 3 = 13, cut to 12.
    /// </summary>
    [Theory]
    [InlineData(1920, 7, 7, 7)]
    [InlineData(1280, 7, 7, 7)]
    [InlineData(8, 0, 0, 0)]
    [InlineData(15, 0, 0, 0)]
    [InlineData(16, 1, 1, 1)]
    [InlineData(5, 0, 0, 0)]     // log2 5 − 3 is negative: clamped
    [InlineData(1, 0, 0, 0)]
    [InlineData(100000, 13, 12, 12)] // capped at 12 levels
    public void The_colour_mip_count_follows_the_width_never_below_zero_and_at_most_twelve(int width, int v, int count, int maxMip)
    {
        Assert.Equal((v, count), StochasticReflectionsRenderer.ColorMipCount(width));
        Assert.Equal(maxMip, StochasticReflectionsRenderer.MaxMipMap(true, width));
        // With mips switched off the answer is 1 whatever the width, even where the width alone
        // would give 0.
        Assert.Equal(1, StochasticReflectionsRenderer.MaxMipMap(false, width));
    }

    [Fact]
    public void At_1920x1080_seven_colour_levels_run_from_960x540_to_15x8()
    {
        var levels = StochasticReflectionsRenderer.ColorMipLevels(1920, 1080);
        Assert.Equal(7, levels.Length);
        Assert.Equal((960, 540), levels[0]);
        Assert.Equal((15, 8), levels[^1]);
    }

    /// <summary>
    /// The defaults describe full-size targets with both optional passes on, so a test names just
    /// the switch it is about.
    /// </summary>
    static StochasticReflections Settings(bool raycastHalf = false, bool resolveHalf = false, bool mips = true, bool temporal = true)
    {
        var s = new StochasticReflections();
        s.RaycastDownsample.Value = raycastHalf;
        s.ResolveDownsample.Value = resolveHalf;
        s.UseMipMap.Value = mips;
        s.UseTemporal.Value = temporal;
        return s;
    }

    /// <summary>
    /// Assert.Single fails on a missing name and on a duplicate one, so each lookup also proves the
    /// name is unique in the list.
    /// </summary>
    static ReflectionTarget Find(List<ReflectionTarget> targets, string name) => Assert.Single(targets, t => t.Name == name);

    /// <summary>
    /// The two switches act on separate groups of targets: the first sizes the ray targets, the
    /// second the resolve and temporal ones. Halving rounds down, 1921x1081 to 960x540, but a side
    /// of 1 stays 1.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, false, false, 1280, 720, 1280, 720)]
    [InlineData(1280, 720, true, false, 640, 360, 1280, 720)]
    [InlineData(1920, 1080, false, true, 1920, 1080, 960, 540)]
    [InlineData(1921, 1081, true, true, 960, 540, 960, 540)]
    [InlineData(1, 1, true, true, 1, 1, 1, 1)]
    public void Targets_take_the_screen_size_halved_where_the_switches_ask(int w, int h, bool rayHalf, bool resolveHalf,
        int rw, int rh, int sw, int sh)
    {
        var t = StochasticReflectionsRenderer.Targets(w, h, Settings(rayHalf, resolveHalf));
        Assert.Equal((rw, rh), (Find(t, "_RayCast").Width, Find(t, "_RayCast").Height));
        Assert.Equal((rw, rh), (Find(t, "_RayCastMask").Width, Find(t, "_RayCastMask").Height));
        foreach (var name in new[] { "ResolveResult", "temporalBuffer0", "temporalBuffer" })
            Assert.Equal((sw, sh), (Find(t, name).Width, Find(t, name).Height));
        // These keep the full screen size in all rows, including the ones with both switches on.
        foreach (var name in new[] { "recursiveTex", "mainBuffer", "CostMap", "DepthPyramid1" })
            Assert.Equal((w, h), (Find(t, name).Width, Find(t, name).Height));
    }

    [Fact]
    public void Each_target_has_its_format_and_the_two_chains_their_mip_levels()
    {
        var t = StochasticReflectionsRenderer.Targets(1920, 1080, Settings());
        Assert.Equal(ReflectionGl.RG8, Find(t, "CostMap").Format);
        Assert.Equal(ReflectionGl.R16F, Find(t, "DepthPyramid1").Format);
        Assert.Equal(ReflectionGl.R16F, Find(t, "_SSSRDepthMip6").Format);
        Assert.Equal(ReflectionGl.R16F, Find(t, "_RayCastMask").Format);
        foreach (var name in new[] { "_RayCast", "ResolveResult", "temporalBuffer0", "temporalBuffer", "mainBuffer", "recursiveTex", "_SSSRGaussianMip0" })
            Assert.Equal(ReflectionGl.RGBA16F, Find(t, name).Format);
        // Eight is the full-size level plus the seven halved ones; the separate temporaries count
        // from 0, so the seventh is _SSSRDepthMip6 and there is no _SSSRDepthMip7.
        Assert.Equal(8, Find(t, "DepthPyramid1").Levels);
        Assert.Equal(8, Find(t, "mainBuffer").Levels);
        Assert.Equal(1, Find(t, "ResolveResult").Levels);
        Assert.DoesNotContain(t, x => x.Name == "_SSSRDepthMip7");
        Assert.Equal((15, 8), (Find(t, "_SSSRGaussianMip6").Width, Find(t, "_SSSRGaussianMip6").Height));
    }

    [Fact]
    public void Without_mips_or_temporal_their_temporaries_are_not_made()
    {
        var t = StochasticReflectionsRenderer.Targets(1280, 720, Settings(mips: false, temporal: false));
        Assert.DoesNotContain(t, x => x.Name.StartsWith("_SSSRGaussianMip", StringComparison.Ordinal));
        Assert.DoesNotContain(t, x => x.Name == "temporalBuffer0");
        // The history target stays: switching temporal back on must not find it missing.
        Find(t, "temporalBuffer");
    }

    /// <summary>
    /// log2 of 8 less 3 is 0, so mainBuffer keeps its base level alone and the highest mip to
    /// sample is 0, even with mips switched on.
    /// </summary>
    [Fact]
    public void An_eight_pixel_wide_output_builds_no_colour_level()
    {
        var t = StochasticReflectionsRenderer.Targets(8, 8, Settings());
        Assert.DoesNotContain(t, x => x.Name.StartsWith("_SSSRGaussianMip", StringComparison.Ordinal));
        Assert.Equal(1, Find(t, "mainBuffer").Levels);
        Assert.Equal(0, StochasticReflectionsRenderer.MaxMipMap(true, 8));
    }

    [Fact]
    public void The_jitter_walks_64_halton_points_from_the_origin_then_starts_again()
    {
        // The index is instance state that moves on with each call, so the order of the calls
        // decides which point comes out.
        var r = new StochasticReflectionsRenderer();
        var first = Enumerable.Range(0, 64).Select(_ => r.GenerateRandomOffset()).ToArray();
        // X is the Halton value in base 2 and Y in base 3, both for the same index. Index 3 is 11
        // in base 2, giving 0.75, and 10 in base 3, giving 1/9.
        AssertNear(new Vector2(0f, 0f), first[0]);
        AssertNear(new Vector2(0.5f, 1f / 3f), first[1]);
        AssertNear(new Vector2(0.25f, 2f / 3f), first[2]);
        AssertNear(new Vector2(0.75f, 1f / 9f), first[3]);
        // After 64 calls the index has wrapped to 0, so the next call gives the origin again.
        Assert.Equal(0, r.SampleIndex);
        AssertNear(new Vector2(0f, 0f), r.GenerateRandomOffset());
        Assert.All(first, o => Assert.True(o.X is >= 0f and < 1f && o.Y is >= 0f and < 1f));
        Assert.Equal(64, first.Distinct().Count());
    }

    /// <summary>
    /// The digits of the index are mirrored behind the point: 5 is 101 in base 2, giving 1/2 + 1/8
    /// = 0.625, and 7 is 21 in base 3, giving 1/3 + 2/9 = 5/9. Zero and negative indices give 0.
    /// </summary>
    [Theory]
    [InlineData(0, 2, 0f)]
    [InlineData(-3, 3, 0f)]
    [InlineData(5, 2, 0.625f)]
    [InlineData(7, 3, 5f / 9f)]
    [InlineData(4, 5, 0.8f)]
    public void Halton_values_are_the_radical_inverse(int index, int radix, float expected)
    {
        Assert.Equal(expected, StochasticReflectionsRenderer.GetHaltonValue(index, radix), 5);
    }

    [Fact]
    public void Projection_and_depth_parameters_follow_near_and_far()
    {
        // The last three parts are near, far and 1 / far.
        Assert.Equal(new Vector4(1f, 0.1f, 1000f, 0.001f), StochasticReflectionsRenderer.CalculateProjectionParams(0.1f, 1000f));
        var normal = StochasticReflectionsRenderer.CalculateZBufferParams(0.5f, 100f, false);
        // Far / near is 200 here, so x is 1 − 200 and z is x / far. With reversed depth x becomes
        // 200 − 1, y becomes 1, and z changes sign along with x.
        AssertNear(new Vector4(-199f, 200f, -1.99f, 0.01f), normal);
        var reversed = StochasticReflectionsRenderer.CalculateZBufferParams(0.5f, 100f, true);
        AssertNear(new Vector4(199f, 1f, 1.99f, 0.01f), reversed);
    }

    static (Matrix4x4 View, Matrix4x4 Projection) Camera(Vector3 position, float yawDegrees)
    {
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f);
        return (GlSpace.View(position, rotation), GlSpace.Perspective(60f, 16f / 9f, 0.1f, 500f));
    }

    [Fact]
    public void The_matrices_bind_the_view_projection_its_inverse_and_a_camera_space_looking_along_plus_z()
    {
        var r = new StochasticReflectionsRenderer();
        var position = new Vector3(3f, 2f, -7f);
        var (view, projection) = Camera(position, 30f);
        var m = r.UpdateMatrices(view, projection, resetHistory: true);
        // System.Numerics multiplies row vectors from the left, so the view comes first in the
        // product. Swapping the factors gives a different matrix.
        Assert.Equal(view * projection, m.ViewProjection);
        AssertNear(Matrix4x4.Identity, m.ViewProjection * m.InverseViewProjection);
        AssertNear(Matrix4x4.Identity, m.Projection * m.InverseProjection);
        AssertNear(position, m.CameraPosition);
        // A point ahead of the camera lies at +z in the flipped camera space, and comes back to where it was.
        var forward = Vector3.Transform(Vector3.UnitZ, Quaternion.CreateFromAxisAngle(Vector3.UnitY, 30f * MathF.PI / 180f));
        var ahead = position + forward * 5f;
        var inCamera = Vector3.Transform(ahead, view);
        // The view matrix puts what is ahead at negative z. CameraToWorld expects the flipped
        // sign, so z is negated before the way back.
        var flippedCamera = new Vector3(inCamera.X, inCamera.Y, -inCamera.Z);
        Assert.True(flippedCamera.Z > 4.9f, $"ahead is at z {flippedCamera.Z}");
        AssertNear(ahead, Vector3.Transform(flippedCamera, m.CameraToWorld));
    }

    [Fact]
    public void The_first_frame_sees_its_own_view_projection_as_the_last_then_the_last_frames()
    {
        var r = new StochasticReflectionsRenderer();
        // Before any frame the stored matrix is all zeros, which is why a reset has to use the
        // current view-projection as the previous one.
        Assert.Equal(default, r.PrevViewProjectionMatrix);
        var (v1, p) = Camera(Vector3.Zero, 0f);
        var (v2, _) = Camera(new Vector3(1f, 0f, 0f), 5f);
        var first = r.UpdateMatrices(v1, p, resetHistory: r.BeginFrame("cam", 640, 360, false));
        Assert.Equal(first.ViewProjection, first.PreviousViewProjection);
        // EndFrame stores the matrix that the next UpdateMatrices hands back as the previous one;
        // without this call the second frame would not see the first.
        r.EndFrame(first.ViewProjection);
        var second = r.UpdateMatrices(v2, p, resetHistory: r.BeginFrame("cam", 640, 360, false));
        Assert.Equal(first.ViewProjection, second.PreviousViewProjection);
        Assert.NotEqual(second.ViewProjection, second.PreviousViewProjection);
    }

    /// <summary>
    /// Each pair of calls shows a change causing one reset and the same input then keeping the
    /// history.
    /// </summary>
    [Fact]
    public void The_history_starts_afresh_on_the_first_frame_a_resize_a_camera_switch_and_after_frames_without_the_effect()
    {
        var r = new StochasticReflectionsRenderer();
        bool Frame(object camera, int w, int h, bool half = false)
        {
            bool reset = r.BeginFrame(camera, w, h, half);
            r.EndFrame(Matrix4x4.Identity);
            return reset;
        }
        var chase = new object();
        Assert.True(Frame(chase, 1280, 720));
        Assert.False(Frame(chase, 1280, 720));
        Assert.True(Frame(chase, 896, 504));
        Assert.False(Frame(chase, 896, 504));
        // A fresh object at an unchanged size isolates the camera switch as the cause.
        Assert.True(Frame(new object(), 896, 504));
        var other = new object();
        Frame(other, 896, 504);
        // Skip stands for a frame drawn without the effect. Camera and size stay the same, so the
        // reset that follows comes from the gap alone.
        r.Skip();
        Assert.True(Frame(other, 896, 504));
        Assert.False(Frame(other, 896, 504));
        // Halving the resolve resizes the history too.
        Assert.True(Frame(other, 896, 504, half: true));
        r.CleanTextures();
        Assert.True(Frame(other, 896, 504, half: true));
    }

    [Fact]
    public void A_context_without_compute_says_unsupported_once_in_the_log_and_the_scene_passes_through()
    {
        var log = new Log();
        var r = new StochasticReflectionsRenderer();
        Assert.False(r.Supported(log, compute: false, (3, 3)));
        // These calls pass no capabilities and there is no context to ask, so they rely on the
        // answer kept from the first call; that also keeps the log to one line.
        Assert.False(r.Supported(log));
        Assert.False(r.Supported(log));
        var line = Assert.Single(log.Entries);
        Assert.Contains("no compute", line.Message);
        Assert.Contains("3.3", line.Message);
        var s = new StochasticReflections();
        // The effect is switched on at full intensity, so the unchanged colour handle 7 comes from
        // the missing support and not from the settings.
        s.Enabled.Override(true);
        s.Intensity.Override(1f);
        var frame = new ReflectionFrame { Color = 7, Depth = 8, Normals = 9, Motion = 10, Width = 64, Height = 64 };
        Assert.Equal(7u, r.Render(frame, s, timed: false));
        Assert.False(ReflectionGl.SupportsCompute(4, 2));
        Assert.True(ReflectionGl.SupportsCompute(4, 3));
        Assert.True(ReflectionGl.SupportsCompute(4, 5));
        Assert.True(ReflectionGl.SupportsCompute(5, 0));
    }

    [Fact]
    public void The_noise_tiles_64_pixels_square_and_spreads_over_the_whole_range()
    {
        var px = StochasticReflectionsRenderer.NoisePixels();
        Assert.Equal(64 * 64 * 4, px.Length);
        for (int c = 0; c < 4; c++)
        {
            // Four bytes make a pixel, so channel c of pixel i sits at i * 4 + c. An even spread
            // over 0 to 255 averages 127.5, and the bounds leave room for chance.
            var channel = Enumerable.Range(0, 64 * 64).Select(i => px[i * 4 + c]).ToArray();
            double mean = channel.Average(b => (double)b);
            Assert.InRange(mean, 110, 145);
            Assert.True(channel.Min() < 10 && channel.Max() > 245);
        }
    }

    static void AssertNear(Vector2 e, Vector2 a) => Assert.True(Vector2.Distance(e, a) < 1e-5f, $"{e} vs {a}");
    static void AssertNear(Vector3 e, Vector3 a) => Assert.True(Vector3.Distance(e, a) < 1e-3f, $"{e} vs {a}");
    static void AssertNear(Vector4 e, Vector4 a) => Assert.True(Vector4.Distance(e, a) < 1e-3f, $"{e} vs {a}");

    /// <summary>
    /// Compares element by element, so a failure names the row and column that differ.
    /// </summary>
    static void AssertNear(Matrix4x4 e, Matrix4x4 a)
    {
        for (int i = 0; i < 4; i++)
            for (int j = 0; j < 4; j++)
                Assert.True(MathF.Abs(e[i, j] - a[i, j]) < 1e-3f, $"[{i},{j}] {e[i, j]} vs {a[i, j]}");
    }
}
