using System.Diagnostics;
using System.Numerics;
using Korvane.Engine.Rendering;
using Quillon.Rendering;

namespace Korvane.Engine.Raylib.Rendering;

/// <summary>
/// The reflection step of the post-processing stack, after normals and before anti-aliasing: the stochastic effect
/// where the profile switches it on and the device runs it, else the stack's plain reflections where those are on.
/// </summary>
internal sealed class ReflectionPasses : IDisposable
{
    readonly PlainReflections _plain = new();

    public StochasticReflectionsRenderer Stochastic { get; } = new();

    /// <summary>Which of the two ran last frame (for tests and the bench): 0 none, 1 plain, 2 stochastic.</summary>
    public int LastRun { get; private set; }

    public uint Render(PostProcessProfile? profile, Camera camera, uint color, uint depth, uint normals, uint motion,
        int width, int height, Matrix4x4 viewProjection, Vector3 cameraPosition, float near, float far, RenderSettings? scene,
        Log? log, RenderStats stats)
    {
        bool sky = scene is { SkyEnabled: true } && camera.ClearFlags == CameraClearFlags.Skybox;
        static Vector4 Of(Color c, float w) => new(c.R, c.G, c.B, w);
        var zenith = scene != null ? Of(scene.SkyZenithColor, 0f) : default;
        var horizon = scene != null ? Of(scene.SkyHorizonColor, sky ? 1f : 0f) : default;
        var ground = scene != null ? Of(scene.SkyGroundColor, 0f) : default;
        LastRun = 0;
        var stochastic = profile?.GetSetting<StochasticReflections>();
        bool timed = stats.TimePasses && stats.Frames % 8 == 0;
        // Kernels are compiled (and a context without compute told of) only once a profile switches the effect on.
        if (stochastic is { IsOn: true } && stochastic.IsEnabledAndSupported(camera.RenderingPath, motion != 0,
                Stochastic.Supported(log), ReflectionGl.Available))
        {
            var projection = GlSpace.Perspective(Math.Clamp(camera.FieldOfView, 1f, 179f), width / (float)height, near, far);
            Matrix4x4.Invert(projection, out var inverse);
            var frame = new ReflectionFrame
            {
                Color = color, Depth = depth, Normals = normals, Motion = motion, Width = width, Height = height,
                View = viewProjection * inverse, Projection = projection, CameraPosition = cameraPosition,
                Near = near, Far = far, Camera = camera, SkyZenith = zenith, SkyHorizon = horizon, SkyGround = ground,
            };
            long before = Stochastic.TimedTicks;
            uint result = Stochastic.Render(frame, stochastic, timed);
            if (timed) { stats.ReflectionTicks += Stochastic.TimedTicks - before; stats.ReflectionTimedFrames++; }
            LastRun = result != color ? 2 : 0;
            return result;
        }
        Stochastic.Skip();
        if (profile?.GetSetting<ScreenSpaceReflections>() is { IsOn: true } plain && camera.RenderingPath == RenderingPath.Deferred)
        {
            long t0 = timed ? Finish() : 0;
            uint result = _plain.Render(color, depth, normals, width, height, viewProjection, cameraPosition, near, far, plain,
                zenith, horizon, ground, log);
            if (timed) { stats.ReflectionTicks += Finish() - t0; stats.ReflectionTimedFrames++; }
            LastRun = result != color ? 1 : 0;
            return result;
        }
        return color;
    }

    /// <summary>A frame without reflections.</summary>
    public void Skip()
    {
        Stochastic.Skip();
        LastRun = 0;
    }

    static long Finish()
    {
        PostGl.Finish();
        return Stopwatch.GetTimestamp();
    }

    public void Dispose()
    {
        Stochastic.Dispose();
        _plain.Dispose();
    }
}
