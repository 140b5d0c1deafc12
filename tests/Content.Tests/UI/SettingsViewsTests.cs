using Korvane.Content.UI;
using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane.Content.Tests.UI;

public sealed class SettingsViewsTests
{
    [Fact]
    public void The_minimap_and_mirror_rows_sit_inside_the_menu_and_store_their_choice()
    {
        using var host = new HeadlessHost();
        host.Runtime.MakeCurrent();
        SecureStashbook.Init();
        SettingsMenu menu = null!;
        host.Load("menu", scene =>
        {
            var canvas = UiKit.Canvas(scene, "Canvas", 10);
            menu = SettingsPanel.Build(canvas.Owner);
        });
        host.Frames(1);
        menu.Open();
        host.Frames(1);
        Assert.Equal(0, menu.minimapRotation!.Value);
        // The mirror is on until the player turns it off.
        Assert.Equal(1, menu.rearMirror!.Value);

        Rect Of(string name) => host.Scene.Find(name)!.GetComponent<RectTransform>()!.ScreenRect;
        var panel = menu.menu!.Transform.Find("Panel")!.Owner.GetComponent<RectTransform>()!.ScreenRect;
        var note = Of("Tilt Note");
        foreach (var row in new[] { Of("Minimap"), Of("Rear mirror") })
        {
            Assert.True(row.X >= panel.X && row.XMax <= panel.XMax && row.Y >= panel.Y && row.YMax <= panel.YMax, $"{row} outside {panel}");
            Assert.True(row.Y >= note.YMax, $"{row} over the note {note}");
        }

        menu.minimapRotation.Value = 1;
        menu.rearMirror.Value = 0;
        Assert.Equal(1, SecureStashbook.GetInt("MinimapRotation"));
        Assert.Equal(0, SecureStashbook.GetInt("RearMirror", 1));
        menu.Close_Save();
        menu.Open();
        Assert.Equal(1, menu.minimapRotation.Value);
        Assert.Equal(0, menu.rearMirror.Value);
    }
}
