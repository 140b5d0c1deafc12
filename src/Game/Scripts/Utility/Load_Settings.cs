using Korvane.Engine;
using Korvane.Engine.Audio;
using Korvane.Engine.Rendering;

namespace Korvane;

/// <summary>
/// Applies the stored settings when its race scene starts: music and master volume, the frame counter, the race
/// manager's standings list and place markers, the quality level and motion blur. A part the scene lacks is
/// skipped with a warning.
/// </summary>
public class Load_Settings : Component
{
    /// <summary>Music volume while none is stored (a track opened directly): the first-run value.</summary>
    public const float FirstRunMusic = 0.7f;

    public AudioSource? music;
    public SceneObject? smokeEffect;
    public SceneObject? Balloons;

    protected override void Start()
    {
        if (music != null) music.Volume = Math.Clamp(SecureStashbook.GetFloat("Music", FirstRunMusic), 0f, 1f);
        else Runtime.Log.Warning("Load_Settings: no music source; the music volume is left as it is");
        Runtime.Audio.MasterVolume = SettingsMenu.StoredMasterVolume();

        var race = Runtime.FindFirst<Race_Manager>(includeInactive: true);
        if (race != null)
        {
            race.showLocalPosition = SecureStashbook.GetInt("ShowLocalPosition") == 3;
            race.positionUI?.SetActive(SecureStashbook.GetInt("ShowPositionUI") == 3);
        }

        var counter = Runtime.FindFirst<FPSCounter>(includeInactive: true);
        if (counter != null)
        {
            bool shown = SecureStashbook.GetInt("Display FPS") == 1;
            counter.panel?.SetActive(shown);
            counter.Enabled = shown;
        }

        Set_QualityLevel(SecureStashbook.GetInt("QualityLevel"));

        var blur = Quality_Table.FirstProfile(Runtime)?.GetSetting<MotionBlur>();
        if (blur == null)
        {
            Runtime.Log.Warning("Load_Settings: the scene has no post-processing volume with motion blur; motion blur is left off");
            return;
        }
        blur.Enabled.Override(SecureStashbook.GetInt("MotionBlur") == 1);
    }

    /// <summary>Applies a row of the quality table; a level outside 0 to 5 changes nothing.</summary>
    public void Set_QualityLevel(int qualityLevel) => Quality_Table.Apply(Runtime, qualityLevel);

    public void Set_Reflection(bool ssr_1, bool ssr_2) => Quality_Table.Set_Reflection(Runtime, ssr_1, ssr_2);

    /// <summary>For a volume slider: sets the music's volume now.</summary>
    public void Update_MusicVolume(float volume)
    {
        if (music != null) music.Volume = volume;
    }
}

/// <summary>Gives the camera on its object a far plane and a drawing distance per layer (four layers of its own).</summary>
public class CameraCulling : Component
{
    float[] LayerIndex = new float[32];
    public float defaultDistance = 1000f;
    public int LayerID1, LayerID2, LayerID3, LayerID4;
    public float LayerDistance1 = 300f, LayerDistance2 = 300f, LayerDistance3 = 300f, LayerDistance4 = 300f;

    protected override void Start()
    {
        var camera = GetComponent<Camera>();
        if (camera == null)
        {
            Runtime.Log.Warning($"CameraCulling on {Owner.Name}: no camera on this object");
            return;
        }
        camera.FarClipPlane = defaultDistance;
        LayerIndex = new float[32];
        Array.Fill(LayerIndex, defaultDistance);
        Set(LayerID1, LayerDistance1);
        Set(LayerID2, LayerDistance2);
        Set(LayerID3, LayerDistance3);
        Set(LayerID4, LayerDistance4);
        camera.LayerCullDistances = LayerIndex;
    }

    void Set(int layer, float distance)
    {
        if (layer is < 0 or > 31)
        {
            Runtime.Log.Warning($"CameraCulling on {Owner.Name}: layer {layer} is not 0 to 31; skipped");
            return;
        }
        LayerIndex[layer] = distance;
    }
}

/// <summary>Hides its shadow projector when the stored "Reflection" is 2.</summary>
public class ShadowProjector_Settings : Component
{
    protected override void Start()
    {
        if (SecureStashbook.GetInt("Reflection") == 2) Owner.Hide();
    }
}
