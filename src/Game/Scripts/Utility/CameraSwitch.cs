using Korvane.Engine;
using Korvane.Engine.Audio;
using Korvane.Engine.Rendering;

namespace Korvane;

/// <summary>
/// The track scene's camera views: shows exactly one, cycles to the next on the camera key or button, and
/// gives the shown view the rendering quality of the stored "QualityLevel".
/// </summary>
public partial class CameraSwitch : Component
{
    /// <summary>The object named "Main Camera", found at start; it becomes view 0.</summary>
    public SceneObject? mainCamera;
    /// <summary>The views. Each carries a camera and an audio listener (on it or below it).</summary>
    public SceneObject[] cameras = Array.Empty<SceneObject>();
    /// <summary>Index of the shown view.</summary>
    public int currentCamera;

    protected override void Start()
    {
        mainCamera = Runtime.Find("Main Camera");
        if (cameras.Length > 0 && mainCamera != null) cameras[0] = mainCamera;
    }

    /// <summary>Shows the next view, wrapping to the first after the last.</summary>
    public void NextCamera()
    {
        if (cameras.Length == 0) return;
        currentCamera = (currentCamera + 1) % cameras.Length;
        SelectCamera(currentCamera);
    }

    /// <summary>Shows view <paramref name="id"/> alone and applies the stored quality level to it.</summary>
    public void SelectCamera(int id)
    {
        if (id < 0 || id >= cameras.Length)
        {
            Runtime.Log.Warning($"CameraSwitch: no camera view {id} (there are {cameras.Length})");
            return;
        }
        // Keep the index on the view shown, so the next camera key goes on from here.
        currentCamera = id;
        foreach (var view in cameras)
        {
            if (view == null) continue;
            view.Hide();
            SetViewEnabled(view, false);
        }
        var shown = cameras[id];
        if (shown == null) return;
        shown.Show();
        SetViewEnabled(shown, true);
        ApplyQuality(shown, SecureStashbook.GetInt("QualityLevel"));
    }

    static void SetViewEnabled(SceneObject view, bool on)
    {
        foreach (var camera in view.GetComponentsInChildren<Camera>(includeInactive: true)) camera.Enabled = on;
        foreach (var listener in view.GetComponentsInChildren<AudioListener>(includeInactive: true)) listener.Enabled = on;
    }
}
