/*
 * Checks how the camera switch moves between three views and which rendering settings go with a
 * quality level. Views builds the scene: each view has its camera and audio listener on a child
 * object, and the switch holds the views in an array. The tests step with NextCamera or jump with
 * SelectCamera, and AssertOnlyShown then demands that object, camera and listener are on for one
 * view and off for the others.
 */
using Korvane.Engine;
using Korvane.Engine.Audio;
using Korvane.Engine.Rendering;

namespace Korvane.Game.Tests.Player;

public class CameraSwitchTests
{
    sealed class Views : IDisposable
    {
        public PlayerScene Rig { get; }
        public CameraSwitch Switch { get; private set; } = null!;
        public SceneObject[] Objects { get; private set; } = null!;

        public Views(int quality = 0)
        {
            Rig = new PlayerScene(scene =>
            {
                // Entry 0 is a stand-in: the switch puts "Main Camera" there itself.
                var standIn = scene.Create("Placeholder");
                var main = View(scene, "Main Camera");
                var hood = View(scene, "Hood View");
                var orbit = View(scene, "Orbit View");
                // The order the tests expect, with the real main camera at 0. The array given to
                // the switch differs in that entry alone, so finding Objects[0] in cameras[0]
                // proves the replacement.
                Objects = new[] { main, hood, orbit };
                Switch = scene.Create("Camera Switch").AddComponent<CameraSwitch>();
                Switch.cameras = new[] { standIn, hood, orbit };
            }, withCar: false);
            // Stored once the scene exists, as the store needs a runtime, and before the first
            // frame, in which the switch starts.
            SecureStashbook.SetInt("QualityLevel", quality);
            Rig.Frames(1);
        }

        static SceneObject View(Scene scene, string name)
        {
            var view = scene.Create(name);
            // The lens sits on a child, as on a view whose camera is rolled by the shake.
            var lens = view.CreateChild("Lens");
            lens.AddComponent<Camera>();
            lens.AddComponent<AudioListener>();
            return view;
        }

        /// <summary>
        /// Views that are not shown are inactive, so without includeInactive the search would miss
        /// their cameras.
        /// </summary>
        public Camera CameraOf(int i) => Objects[i].GetComponentInChildren<Camera>(includeInactive: true)!;
        public AudioListener ListenerOf(int i) => Objects[i].GetComponentInChildren<AudioListener>(includeInactive: true)!;

        public void AssertOnlyShown(int shown)
        {
            // Walks through all the views, so one left on beside the shown view fails as surely as
            // a shown view that is off.
            for (int i = 0; i < Objects.Length; i++)
            {
                bool on = i == shown;
                Assert.Equal(on, Objects[i].ActiveSelf);
                Assert.Equal(on, CameraOf(i).Enabled);
                Assert.Equal(on, ListenerOf(i).Enabled);
            }
        }

        public void Dispose() => Rig.Dispose();
    }

    [Fact]
    public void Main_camera_becomes_view_0_and_next_camera_cycles_through_every_view()
    {
        using var views = new Views();
        Assert.Same(views.Objects[0], views.Switch.cameras[0]);
        Assert.Same(views.Objects[0], views.Switch.mainCamera);

        // Counting starts at view 0: the steps give 1 and 2, wrap round to 0 and go on to 1.
        foreach (int expected in new[] { 1, 2, 0, 1 })
        {
            views.Switch.NextCamera();
            Assert.Equal(expected, views.Switch.currentCamera);
            views.AssertOnlyShown(expected);
        }
    }

    [Fact]
    public void Selecting_the_first_view_at_the_finish_leaves_the_others_dark_and_carries_on_from_there()
    {
        using var views = new Views();
        views.Switch.NextCamera();
        views.Switch.NextCamera();

        // Two steps have led to view 2. After the jump to 0 the next step has to give 1; a counter
        // left at 2 would wrap to 0 instead.
        views.Switch.SelectCamera(0);
        views.AssertOnlyShown(0);

        views.Switch.NextCamera();
        views.AssertOnlyShown(1);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    public void A_view_number_out_of_range_is_reported_and_changes_nothing(int id)
    {
        using var views = new Views();
        // Starting from view 1 makes a fall back to view 0 visible. The numbers -1 and 3 lie just
        // outside the valid range of 0 to 2.
        views.Switch.NextCamera();

        views.Switch.SelectCamera(id);

        views.AssertOnlyShown(1);
        Assert.Contains(views.Rig.Host.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("camera view"));
    }

    [Theory]
    // stored level, rendering path of the shown view (null: left as it was)
    [InlineData(0, RenderingPath.Forward)]
    [InlineData(1, RenderingPath.Forward)]
    [InlineData(2, RenderingPath.Forward)]
    [InlineData(3, RenderingPath.Deferred)]
    [InlineData(4, RenderingPath.Deferred)]
    [InlineData(5, RenderingPath.Deferred)]
    [InlineData(6, null)]
    [InlineData(-1, null)]
    public void Quality_level_sets_the_shown_views_rendering_path(int level, RenderingPath? expected)
    {
        using var views = new Views(level);
        var hood = views.CameraOf(1);
        // A null row expects the path set here to survive: level 6 ends on Deferred and -1 on
        // Forward. It is set before NextCamera because the switch assigns the path as it shows the
        // view.
        var unchanged = level == 6 ? RenderingPath.Deferred : RenderingPath.Forward;
        hood.RenderingPath = unchanged;

        views.Switch.NextCamera();

        Assert.Equal(expected ?? unchanged, hood.RenderingPath);
    }

    /// <summary>
    /// Fog comes on from level 2. The last two flags exclude each other: level 3 has the first,
    /// levels 4 and 5 the second.
    /// </summary>
    [Theory]
    [InlineData(0, ViewAntiAliasing.None, false, false, false)]
    [InlineData(1, ViewAntiAliasing.None, false, false, false)]
    [InlineData(2, ViewAntiAliasing.SubpixelMorphologicalLow, true, false, false)]
    [InlineData(3, ViewAntiAliasing.Temporal, true, true, false)]
    [InlineData(4, ViewAntiAliasing.Temporal, true, false, true)]
    [InlineData(5, ViewAntiAliasing.Temporal, true, false, true)]
    public void Quality_rows(int level, ViewAntiAliasing aa, bool fog, bool ssr1, bool ssr2) =>
        Assert.Equal(new ViewQuality(aa, fog, ssr1, ssr2), CameraSwitch.QualityRow(level));
}
