using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Rendering;
using Korvane.Engine.UI;

namespace Korvane;

/// <summary>
/// The rear-view mirror: a small camera on the player's car looking back, drawn into the mirror's frame at the top
/// of the screen at half its pixels. Shown in the chase and bonnet views (not while looking back) while the race display is up, when the
/// stored "RearMirror" is on (1, the default) and the quality level is at least <see cref="MinQuality"/>. The clock
/// and the notice under it step down below the mirror while it shows.
/// </summary>
public class Rear_Mirror : Component
{
    /// <summary>The lowest quality level the mirror is drawn at: the two fastest levels save its cost.</summary>
    public const int MinQuality = 2;
    /// <summary>Views the mirror belongs to: the chase camera (0) and the bonnet view (2), not the orbit camera.</summary>
    public static readonly int[] MirrorViews = { 0, 2 };

    /// <summary>The frame at the top of the screen; the view fills it.</summary>
    public RectTransform? frame;
    /// <summary>Panels moved down by <see cref="shift"/> while the mirror shows.</summary>
    public RectTransform[] stepDown = Array.Empty<RectTransform>();
    public float shift;
    /// <summary>Where the camera sits in the car's frame (behind its tail, so the car itself stays out of the view), m, and how far it looks down, degrees.</summary>
    public Vector3 offset = new(0f, 1.5f, -2.6f);
    public float pitch = 4f;
    public float fieldOfView = 24f;
    public float resolutionScale = 0.5f;

    Camera? camera;
    InsetView? inset;
    Transform? car;
    CameraSwitch? views;
    Look_Back? lookBack;
    bool lookBackSought;
    Vector2[] homes = Array.Empty<Vector2>();
    bool wanted;
    bool? shownBefore;

    /// <summary>True while the mirror is drawn.</summary>
    public bool Shown => shownBefore == true;

    /// <summary>Whether the stored settings let the mirror be drawn: the switch on and the quality high enough.</summary>
    public static bool Wanted() => SecureStashbook.GetInt("RearMirror", 1) == 1 && SecureStashbook.GetInt("QualityLevel") >= MinQuality;

    protected override void Start()
    {
        var o = Runtime.Scene.Create("Rear Mirror Camera");
        camera = o.AddComponent<Camera>();
        camera.FieldOfView = fieldOfView;
        camera.NearClipPlane = 0.3f;
        camera.FarClipPlane = 450f;
        camera.Depth = 50f;
        camera.Enabled = false;
        // Like every view, it carries the stack's layer and a fog effect, which the quality level sets.
        o.AddComponent<PostProcessLayer>();
        o.AddComponent<GlobalFog>();
        inset = o.AddComponent<InsetView>();
        inset.ResolutionScale = resolutionScale;
        homes = stepDown.Select(r => r.AnchoredPosition).ToArray();
        Reload();
    }

    /// <summary>Reads the stored settings again (the settings menu changed them).</summary>
    public void Reload() => wanted = Wanted();

    protected override void LateUpdate()
    {
        // Only the picture shows the mirror.
        if (Runtime.NothingDraws) return;
        if (camera == null || inset == null || frame == null) return;
        if (car == null || car.Owner.IsDestroyed || !car.Owner.CompareTag("Player")) car = Runtime.FindWithTag("Player")?.Transform;
        if (views == null || views.IsDestroyed) views = Runtime.FindFirst<CameraSwitch>();
        if (!lookBackSought) { lookBack = Runtime.FindFirst<Look_Back>(includeInactive: true); lookBackSought = true; }
        // Looking back already shows what the mirror would.
        bool view = (views == null || Array.IndexOf(MirrorViews, views.currentCamera) >= 0) && lookBack?.Showing != true;
        bool raceShown = frame.Owner.Transform.Parent?.Owner.ActiveInHierarchy ?? true;
        bool shown = wanted && view && raceShown && car != null;
        if (shown != shownBefore)
        {
            shownBefore = shown;
            frame.Owner.SetActive(shown);
            for (int i = 0; i < stepDown.Length; i++)
                stepDown[i].AnchoredPosition = homes[i] - (shown ? new Vector2(0, shift) : Vector2.Zero);
        }
        camera.Enabled = shown;
        if (!shown) return;
        var c = car!;
        camera.Transform.SetPositionAndRotation(c.TransformPoint(offset), c.Rotation * Rotation.Euler(pitch, 180f, 0f));
        inset.ScreenRect = frame.ScreenRect;
    }
}
