/*
 * Judges the renderer by the pixels of screenshots taken from real windows. Most tests pass a
 * scene builder to Render, which adds a sun and a camera, runs a few frames and returns the last
 * one as a Picture to be sampled by area and colour. Tests that need the runtime afterwards, or
 * their own run limits, load a HeadlessHost themselves. Small nested components act from inside
 * the run: they fake a pose, log callbacks, or change the scene at a chosen frame. The expected
 * positions rest on a camera at the origin looking along +Z with +X on the right.
 */
using System.Numerics;
using Korvane.Content.Meshes;
using Korvane.Engine;
using Korvane.Engine.Raylib;
using Korvane.Engine.Rendering;

namespace Korvane.App.Tests;

/// <summary>What the renderer draws, read back from a real window (skipped without a display).</summary>
[Collection("Window")]
public class RendererWindowTests
{
    /// <summary>
    /// ScreenX and the pixel thresholds below are worked out for this size, so a change here means
    /// checking them again.
    /// </summary>
    const int W = 320, H = 180;

    /// <summary>
    /// Reports the same position and no rotation whatever the object's Transform says, so a test
    /// can tell from the picture which of the two the renderer used.
    /// </summary>
    sealed class FixedPose : Component, IInterpolatedPose
    {
        public Vector3 Position;
        public bool TryGetRenderPose(out Vector3 position, out Quaternion rotation)
        {
            position = Position;
            rotation = Quaternion.Identity;
            return true;
        }
    }

    /// <summary>
    /// Logs visibility changes in the order they arrive, so a repeated or missing call shows up as
    /// a different list.
    /// </summary>
    sealed class Watcher : Component
    {
        public readonly List<bool> Seen = new();
        protected override void OnBecameVisible() => Seen.Add(true);
        protected override void OnBecameInvisible() => Seen.Add(false);
    }

    /// <summary>
    /// The mesh is built around the origin and placed by the object, so the near face lies half of
    /// size closer to the camera than the given position: a 1.5 box at z = 8 has its face at z =
    /// 7.25.
    /// </summary>
    static SceneObject Box(Scene s, string name, Vector3 at, float size, Color color, int layer = 0)
    {
        var o = s.Create(name, at);
        o.Layer = layer;
        var b = new MeshBuilder();
        b.Box(Vector3.Zero, new Vector3(size));
        o.AddComponent<MeshFilter>().Mesh = b.Build(name);
        o.AddComponent<MeshRenderer>().Material = new Material(name, color);
        return o;
    }

    /// <summary>
    /// The caller's builder runs after the sun and camera exist, so it may look them up and change
    /// them. Picture reads the whole file in its constructor, which lets the result outlive the
    /// host disposed here. Raise frames when the effect under test needs time to settle, such as
    /// merging into batches.
    /// </summary>
    static Picture Render(Action<Scene> build, int frames = 2)
    {
        using var host = new HeadlessHost();
        host.Load("Test", s =>
        {
            // Fog would blend distance into the colours that the tests compare.
            s.Runtime.Rendering.FogEnabled = false;
            var sun = s.Create("Sun").AddComponent<Light>();
            sun.Type = LightType.Directional;
            sun.Intensity = 1f;
            sun.Transform.Rotation = Rotation.LookRotation(new Vector3(0f, -0.3f, 1f)); // from behind the camera
            s.Create("Camera").AddComponent<Camera>().FieldOfView = 60f;
            build(s);
        });
        var path = Path.Combine(AppProcess.TempDir(), "frame.png");
        Assert.True(TestWindow.Run(host.Runtime, W, H, new RunLimits { Frames = frames, ScreenshotPath = path }));
        return new Picture(path);
    }

    // Where a point straight ahead at height 0 lands across the screen (60 degree vertical field of view).
    static int ScreenX(float x, float z) => (int)(W / 2f * (1f + x / z / (MathF.Tan(MathF.PI / 6f) * W / H)));

    /// <summary>
    /// Comparing channels by ratio keeps the test working on shaded faces, while the 0.35 floor
    /// rejects dark pixels. White fails, since 1 is not more than 2 times 1.
    /// </summary>
    static bool IsRed((float R, float G, float B) c) => c.R > 0.35f && c.R > 2f * c.G && c.R > 2f * c.B;
    static bool IsGreen((float R, float G, float B) c) => c.G > 0.35f && c.G > 2f * c.R && c.G > 2f * c.B;

    [SkippableFact]
    public void Faces_toward_the_camera_are_drawn_and_lit_and_the_world_is_not_mirrored()
    {
        TestWindow.RequireDisplay();
        using var p = Render(s =>
        {
            Box(s, "Front", new Vector3(0f, 0f, 8f), 3f, Color.White);
            Box(s, "Right", new Vector3(4f, 0f, 8f), 1f, Color.Green);
        });
        // The front box is about 70 pixels high on screen, so this 10 by 10 patch lies well inside
        // its face and no edge or sky enters the average.
        var centre = p.Average(W / 2 - 5, H / 2 - 5, W / 2 + 5, H / 2 + 5);
        Assert.True(centre.R > 0.7f, $"the sunlit front face should be bright, got {centre}");
        Assert.True(p.Count(W / 2, 0, W, H, IsGreen) > 20, "+X should be on the right of the screen");
        // A mirrored image would put the green box here, so the left half must hold none of it.
        Assert.Equal(0, p.Count(0, 0, W / 2, H, IsGreen));
    }

    [SkippableFact]
    public void A_render_pose_moves_the_whole_subtree_and_layer_distances_cull()
    {
        TestWindow.RequireDisplay();
        using var p = Render(s =>
        {
            var body = Box(s, "Body", new Vector3(3f, 0f, 8f), 1.2f, Color.Red);
            // The Transform puts the body on the right and the pose puts it on the left, so red in
            // the right half would mean the pose was ignored.
            body.AddComponent<FixedPose>().Position = new Vector3(-2.5f, 0f, 8f);
            var child = Box(s, "Child", Vector3.Zero, 0.6f, Color.Red);
            // The child has no pose of its own; it can only reach the left side by inheriting its
            // parent's. By Transforms alone it would stand at (3, 2.2, 8).
            child.Transform.SetParent(body.Transform, keepWorld: false);
            child.Transform.LocalPosition = new Vector3(0f, 2.2f, 0f);
            Box(s, "Far", new Vector3(1.5f, 0f, 8f), 1f, Color.Green, layer: 5);
            // The green box is about 8 m away, beyond the 4 m limit set for its layer, so it must
            // vanish although it is in view.
            s.FindFirst<Camera>()!.LayerCullDistances[5] = 4f;
        });
        Assert.True(p.Count(0, 0, W / 2, H, IsRed) > 200, "the body should be drawn at its render pose, on the left");
        Assert.Equal(0, p.Count(W / 2, 0, W, H, IsRed));
        // The body's top is at height 0.6, too low to reach the top third of the image at this
        // distance, so red up here comes from the child.
        Assert.True(p.Count(0, 0, W / 2, H / 3, IsRed) > 10, "the child should follow the render pose");
        Assert.Equal(0, p.Count(0, 0, W, H, IsGreen));
    }

    // A white box whose middle mesh is red and far stand-in green: each shows only past its distance, drawn on its
    // own (the first frames) and merged into a still batch (later ones).
    [SkippableTheory]
    [InlineData(10f, 2, "full")]
    [InlineData(30f, 2, "middle")]
    [InlineData(80f, 2, "far")]
    [InlineData(10f, 12, "full")]
    [InlineData(30f, 12, "middle")]
    [InlineData(80f, 12, "far")]
    public void Lighter_meshes_are_drawn_only_beyond_their_distances(float distance, int frames, string expected)
    {
        TestWindow.RequireDisplay();
        using var p = Render(s =>
        {
            // The size grows with the distance, so the box covers the same 35 or so pixels at 10,
            // 30 and 80 m and one sampling patch serves all the cases.
            var o = Box(s, "Tree", new Vector3(0f, 0f, distance), distance / 5f, Color.White);
            var r = o.GetComponent<MeshRenderer>()!;
            var f = new MeshBuilder { Tint = Color.Green };
            f.Box(Vector3.Zero, new Vector3(distance / 5f));
            r.FarMesh = f.Build("Tree far");
            r.FarDistance = 50f;
            var m = new MeshBuilder { Tint = Color.Red };
            m.Box(Vector3.Zero, new Vector3(distance / 5f));
            r.MidMesh = m.Build("Tree mid");
            // With limits of 20 and 50, a box at 10 m shows its white mesh, at 30 m the red one
            // and at 80 m the green one.
            r.MidDistance = 20f;
        }, frames);
        var centre = p.Average(W / 2 - 4, H / 2 - 4, W / 2 + 4, H / 2 + 4);
        // "full" is what remains when the patch is neither green nor red, so a black patch would
        // pass for it; the brightness check below rules that out.
        string shown = IsGreen(centre) ? "far" : IsRed(centre) ? "middle" : "full";
        Assert.True(shown == expected, $"at {distance} m the {expected} mesh should show, got {centre}");
        Assert.True(centre.R + centre.G + centre.B > 0.5f, $"the box should be lit, got {centre}");
    }

    /// <summary>
    /// Adds one entry per Update, so the length of the list is also the number of frames the game
    /// was stepped.
    /// </summary>
    sealed class FrameTimes : Component
    {
        public readonly List<float> Seen = new();
        protected override void Update() => Seen.Add(Time.DeltaTime);
    }

    // A fixed frame time hands the game the same step every frame whatever the real one, so a run of some game
    // seconds is always the same number of frames.
    [SkippableFact]
    public void A_fixed_frame_time_steps_the_game_by_it_every_frame()
    {
        TestWindow.RequireDisplay();
        using var host = new HeadlessHost();
        FrameTimes times = null!;
        host.Load("Fixed", s => times = s.Create("Clock").AddComponent<FrameTimes>());
        TestWindow.Run(host.Runtime, 320, 200, new RunLimits { Seconds = 0.5, FixedFrameTime = 0.05f });
        // 0.5 s at 0.05 s a frame makes exactly 10 frames.
        Assert.Equal(10, times.Seen.Count);
        Assert.All(times.Seen, dt => Assert.Equal(0.05f, dt, 5));
    }

    [SkippableFact]
    public void Renderers_tell_their_object_when_cameras_start_and_stop_seeing_them()
    {
        TestWindow.RequireDisplay();
        Watcher inView = null!, behind = null!;
        using var p = Render(s =>
        {
            inView = Box(s, "Ahead", new Vector3(0f, 0f, 6f), 1f, Color.White).AddComponent<Watcher>();
            behind = Box(s, "Behind", new Vector3(0f, 0f, -6f), 1f, Color.White).AddComponent<Watcher>();
        });
        // Two frames are drawn but a single entry is expected, because the callback marks the
        // change to visible and not each frame seen. The box behind the camera gets no call at
        // all.
        Assert.Equal(new[] { true }, inView.Seen);
        Assert.Empty(behind.Seen);
    }

    /// <summary>
    /// Asks from within a running frame, on the second Update, which leaves later frames of the
    /// six-frame run for the window to take the new size.
    /// </summary>
    sealed class AskForSize : Component
    {
        int _frames;
        protected override void Update()
        {
            if (++_frames == 2) Runtime.Application.SetResolution(400, 240, false);
        }
    }

    [SkippableFact]
    public void A_requested_resolution_is_applied_and_reported_back()
    {
        TestWindow.RequireDisplay();
        using var host = new HeadlessHost();
        host.Load("Size", s => s.Create("Asker").AddComponent<AskForSize>());
        var path = Path.Combine(AppProcess.TempDir(), "size.png");
        Assert.True(TestWindow.Run(host.Runtime, W, H, new RunLimits { Frames = 6, ScreenshotPath = path }));
        var app = host.Runtime.Application;
        // A request stays pending until it has been applied, so null here shows that it was
        // consumed. The size is then checked twice, as the application reports it and as the
        // screenshot has it.
        Assert.Null(app.PendingResolution);
        Assert.Equal((400, 240), (app.ScreenWidth, app.ScreenHeight));
        using var p = new Picture(path);
        Assert.Equal((400, 240), (p.Width, p.Height));
    }

    [SkippableFact]
    public void Unlit_colours_come_through_exactly_and_transparent_ones_blend_over_what_is_behind()
    {
        TestWindow.RequireDisplay();
        using var p = Render(s =>
        {
            var left = Box(s, "Unlit", new Vector3(-2f, 0f, 8f), 1.5f, new Color(0.2f, 0.9f, 0.3f));
            left.GetComponent<MeshRenderer>()!.Material!.Unlit = true;
            var back = Box(s, "Back", new Vector3(2f, 0f, 9f), 1.5f, Color.Red);
            back.GetComponent<MeshRenderer>()!.Material!.Unlit = true;
            var glass = Box(s, "Glass", new Vector3(2f, 0f, 7f), 1f, new Color(1f, 1f, 1f, 0.5f));
            var m = glass.GetComponent<MeshRenderer>()!.Material!;
            m.Unlit = true;
            m.Transparent = true;
        });
        // Both depths are those of the near faces, not the centres: 8 - 0.75 = 7.25 and 7 - 0.5 =
        // 6.5. That gives columns 116 and 207. The line of sight through column 207 meets the red
        // box behind at x of about 2.54, still inside its edge at 2.75.
        int ux = ScreenX(-2f, 7.25f), gx = ScreenX(2f, 6.5f);
        var unlit = p.Average(ux - 3, H / 2 - 3, ux + 3, H / 2 + 3);
        Assert.True(MathF.Abs(unlit.R - 0.2f) < 0.03f && MathF.Abs(unlit.G - 0.9f) < 0.03f && MathF.Abs(unlit.B - 0.3f) < 0.03f, $"unlit: {unlit}");
        var blended = p.At(gx, H / 2);
        // Half white over pure red gives (1, 0.5, 0.5). Without blending, green and blue would be
        // near 1 for opaque glass or near 0 for missing glass.
        Assert.True(blended.R > 0.9f && blended.G is > 0.4f and < 0.6f && blended.B is > 0.4f and < 0.6f, $"blend: {blended}");
    }

    /// <summary>Once still scenery has been merged, destroys one box (gone at the end of that frame), then moves one and hides one in the last frame.</summary>
    sealed class Disturber : Component
    {
        public SceneObject Move = null!, Hide = null!, Gone = null!;
        /// <summary>
        /// Stays at -1 if frame 7 is not reached or the backend is not the Raylib one, so the
        /// test's check for a count above 0 fails instead of passing unnoticed.
        /// </summary>
        public int BatchesBefore = -1;
        int _frames;

        protected override void Update()
        {
            _frames++;
            if (_frames == 7)
            {
                // Read before anything is disturbed, since the test needs proof that the boxes
                // really were merged at this point.
                BatchesBefore = (Runtime.Backend as RaylibBackend)?.Renderer.Batches.BatchCount ?? -1;
                Destroy(Gone);
            }
            if (_frames != 8) return;
            // The target is on the other side of the screen, so the old and the new place fall in
            // different halves of the picture.
            Move.Transform.Position = new Vector3(3f, 0f, 8f);
            Hide.Hide();
        }
    }

    static bool IsWhite((float R, float G, float B) c) => c.R > 0.6f && c.G > 0.6f && c.B > 0.6f;

    [SkippableFact]
    public void Merged_scenery_that_moves_hides_or_goes_away_is_drawn_as_it_is_in_that_very_frame()
    {
        TestWindow.RequireDisplay();
        Disturber d = null!;
        // Builds its own host instead of calling Render, but repeats the same fog, sun and camera
        // set-up so that the colour tests hold here too.
        using var host = new HeadlessHost();
        host.Load("Batched", s =>
        {
            s.Runtime.Rendering.FogEnabled = false;
            var sun = s.Create("Sun").AddComponent<Light>();
            sun.Type = LightType.Directional;
            sun.Transform.Rotation = Rotation.LookRotation(new Vector3(0f, -0.3f, 1f));
            s.Create("Camera").AddComponent<Camera>().FieldOfView = 60f;
            d = s.Create("Disturber").AddComponent<Disturber>();
            d.Move = Box(s, "Mover", new Vector3(-3f, 0f, 8f), 1f, Color.Green);
            d.Hide = Box(s, "Hidden", new Vector3(-1.5f, 0f, 8f), 1f, Color.Red);
            d.Gone = Box(s, "Gone", new Vector3(1.5f, 0f, 8f), 1f, Color.Red);
            Box(s, "Kept", new Vector3(0f, 2f, 8f), 1f, Color.White);
        });
        var path = Path.Combine(AppProcess.TempDir(), "batched.png");
        // Eight frames end the run on the one in which Disturber moves and hides its boxes, so the
        // screenshot shows that very frame. A longer run would also pass if the renderer caught up
        // late.
        Assert.True(TestWindow.Run(host.Runtime, W, H, new RunLimits { Frames = 8, ScreenshotPath = path }));
        using var p = new Picture(path);
        Assert.True(d.BatchesBefore > 0, "the still boxes should have been merged before they were disturbed");
        // The hidden and the destroyed box are the only red ones, so one count over the whole
        // image covers both.
        Assert.Equal(0, p.Count(0, 0, W, H, IsRed));
        Assert.Equal(0, p.Count(0, 0, W / 2, H, IsGreen));
        Assert.True(p.Count(W / 2, 0, W, H, IsGreen) > 100, "the moved box should be drawn where it went");
        // The kept box sits at height 2 and is about 21 pixels wide, so this narrow strip of the
        // upper half contains it.
        Assert.True(p.Count(W / 2 - 15, 0, W / 2 + 15, H / 2, IsWhite) > 50, "the untouched box should still be drawn");
    }
}
