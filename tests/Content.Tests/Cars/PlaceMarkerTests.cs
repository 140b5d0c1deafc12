/*
 * Checks the place markers in three steps: the ordinal text, the label texture drawn from such
 * text, and the finished marker turning in a running scene. The first two call PlaceMarkers
 * directly; the last needs a host with a camera, as the turning happens while frames run.
 */
using System.Numerics;
using Korvane.Content.Cars;
using Korvane.Engine;
using Korvane.Engine.Rendering;

namespace Korvane.Content.Tests.Cars;

public sealed class PlaceMarkerTests
{
    /// <summary>
    /// The last two digits decide before the last one does: 11, 12, 13 and 111 take "th", while 21
    /// and 22 go back to "st" and "nd".
    /// </summary>
    [Theory]
    [InlineData(1, "1st")]
    [InlineData(2, "2nd")]
    [InlineData(3, "3rd")]
    [InlineData(4, "4th")]
    [InlineData(11, "11th")]
    [InlineData(12, "12th")]
    [InlineData(13, "13th")]
    [InlineData(21, "21st")]
    [InlineData(22, "22nd")]
    [InlineData(111, "111th")]
    public void Places_read_as_ordinals(int place, string text) => Assert.Equal(text, PlaceMarkers.Ordinal(place));

    [Fact]
    public void Place_zero_is_refused() => Assert.Throws<ArgumentOutOfRangeException>(() => PlaceMarkers.Ordinal(0));

    [Fact]
    public void The_label_is_inked_in_the_middle_and_clear_at_the_corners()
    {
        var tex = PlaceMarkers.Label("2nd", Color.White);
        Assert.Equal(0f, tex.GetPixel(0, 0).A);
        Assert.Equal(0f, tex.GetPixel(tex.Width - 1, tex.Height - 1).A);
        int inked = 0, outlined = 0;
        for (int y = 0; y < tex.Height; y++)
            for (int x = 0; x < tex.Width; x++)
            {
                var c = tex.GetPixel(x, y);
                // Opaque pixels at full red are the white ink. Others above half alpha count as
                // outline, including any soft edge of the letters.
                if (c.A > 0.99f && c.R > 0.99f) inked++;
                else if (c.A > 0.5f) outlined++;
            }
        Assert.True(inked > 100, $"only {inked} ink pixels");
        Assert.True(outlined > inked / 2, "the label has no outline to read against the sky");
    }

    [Fact]
    public void A_shown_marker_turns_to_face_the_camera()
    {
        using var host = new HeadlessHost();
        SceneObject? marker = null;
        host.Load("Markers", scene =>
        {
            // The camera stands at the marker's own height, straight along +X, so the expected
            // forward is exactly -X with no pitch.
            var cam = scene.Create("Camera", new Vector3(10f, 2f, 0f));
            cam.Tag = "MainCamera";
            cam.AddComponent<Camera>();
            marker = PlaceMarkers.Build(1);
            marker.Transform.Position = new Vector3(0f, 2f, 0f);
            scene.Add(marker);
            marker.Show();
        });
        host.Frames(2);
        // The quad's face is its -Z side, so its forward points away from the camera.
        Assert.True(Vector3.Dot(marker!.Transform.Forward, -Vector3.UnitX) > 0.999f, $"forward {marker.Transform.Forward}");
    }
}
