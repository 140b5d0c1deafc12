using System.Collections;
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Rendering;
using Korvane.Engine.UI;

namespace Korvane;

/// <summary>How a cutscene camera drifts during its shot, along its own axes.</summary>
public enum Move_Direction { Forward = 0, Up = 1, Side = 2 }

/// <summary>One shot of the start cutscene.</summary>
public sealed class Cutscene_Camera
{
    public SceneObject? camera;
    public Move_Direction direction = Move_Direction.Forward;
    /// <summary>Seconds of scaled time.</summary>
    public float duration;
    /// <summary>Degrees.</summary>
    public float fieldOfView = 45f;
    /// <summary>Drift speed, metres per second.</summary>
    public float intensity = 1f;
}

/// <summary>
/// Flies a loop of cameras over the track under a title banner until the race is started, asking for the
/// start panel after each loop or when skipped.
/// </summary>
public class Start_Cutscene : Component
{
    public SceneObject? banner;
    public SceneObject? skipButton;
    public Text? trackName;
    public Text? detailInfo;
    /// <summary>Seconds before the skip button shows.</summary>
    public float skipDelay = 7f;
    public Cutscene_Camera[] cutsceneCamera = Array.Empty<Cutscene_Camera>();

    int currentCamera;
    Camera? mainCamera;
    Sequence? animation;
    bool ended;

    protected override void Start()
    {
        // Ended before it began: nothing may be shown, the race camera is the race's.
        if (!ended) StartSequence(Begin());
    }

    IEnumerator Begin()
    {
        skipButton?.Hide();
        Hide_Shot_Cameras();
        animation = StartSequence(Play_Animation());
        yield return Wait.EndOfFrame;
        // Started in the first frame: the object goes only after this, and the race camera must stay on.
        if (ended) yield break;

        Mute_Player_Engine();
        mainCamera = Find_Main_Camera();
        if (mainCamera != null) mainCamera.Enabled = false;
        banner?.Show();
        if (trackName != null) trackName.Value = Runtime.FindFirst<Race_Manager>()?.trackName ?? "";
        if (detailInfo != null)
        {
            string name = SecureStashbook.GetString("Player_Name");
            detailInfo.Value = "Driver Name: " + name;
            // No name typed yet: a bare "Driver Name:" under the title reads as a fault, so the line stays off.
            detailInfo.Owner.SetActive(name.Length > 0);
        }
        yield return Wait.Seconds(skipDelay);

        skipButton?.Show();
    }

    IEnumerator Play_Animation()
    {
        while (true)
        {
            for (int a = 0; a < cutsceneCamera.Length; a++)
            {
                var shot = cutsceneCamera[a];
                Hide_Shot_Cameras();
                shot.camera?.Show();
                var lens = shot.camera?.GetComponent<Camera>();
                if (lens != null) lens.FieldOfView = shot.fieldOfView;
                currentCamera = a;
                yield return Wait.Seconds(shot.duration);
            }
            Runtime.FindFirst<Race_Manager>()?.Show_StartUI();
            banner?.Hide();
            skipButton?.Hide();
            // Without shots a loop would never wait: ask for the start panel once and stop.
            if (cutsceneCamera.Length == 0) yield break;
        }
    }

    protected override void Update()
    {
        if (currentCamera >= cutsceneCamera.Length) return;
        var shot = cutsceneCamera[currentCamera];
        if (shot.camera == null) return;
        var t = shot.camera.Transform;
        var axis = shot.direction switch
        {
            Move_Direction.Up => t.Up,
            Move_Direction.Side => -t.Right,
            _ => t.Forward,
        };
        t.Position += axis * (Time.DeltaTime * shot.intensity);
    }

    /// <summary>The skip button: the start panel now; the shots keep playing behind it.</summary>
    public void Skip_Cutscene()
    {
        Runtime.FindFirst<Race_Manager>()?.Show_StartUI();
        banner?.Hide();
        skipButton?.Hide();
    }

    /// <summary>Ends the cutscene: race camera back on, this object gone. Once is enough; later calls do nothing.</summary>
    public void Start_Race()
    {
        if (ended) return;
        ended = true;
        StopSequence(animation);
        Hide_Shot_Cameras();
        if (mainCamera != null) mainCamera.Enabled = true;
        Destroy(Owner);
    }

    void Hide_Shot_Cameras()
    {
        foreach (var shot in cutsceneCamera) shot.camera?.Hide();
    }

    Camera? Find_Main_Camera() => Runtime.FindFirst<SmoothFollow2>()?.GetComponentInChildren<Camera>();

    // The fly-by is heard without the player's engine; the race manager gives it back its start volume.
    void Mute_Player_Engine()
    {
        var engine = Runtime.FindWithTag("Player")?.GetComponent<EasyCarAudio>()?.engineSource;
        if (engine != null) engine.Volume = 0f;
    }

    /// <summary>True once <see cref="Start_Race"/> has ended the cutscene (its object goes at the end of the frame).</summary>
    public bool Ended => ended;

    internal int CurrentCamera => currentCamera;
}
