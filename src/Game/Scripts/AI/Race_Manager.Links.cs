using Korvane.Engine;

namespace Korvane;

// Where the race reaches into input, audio, cameras, nitro, menus and adverts.
public partial class Race_Manager
{
    bool Start_Key_Down() => Runtime.Input.GetKeyDown(startKey);

    /// <summary>Whether the player's input reaches the car.</summary>
    internal bool PlayerControl { get; private set; }

    void Set_Player_Control(bool on) => PlayerControl = on;

    bool Mobile_Controls_Selected() => false;

    void Set_Listener_Volume(float volume) => Runtime.Audio.ListenerVolume = volume;

    void Set_Engine_Start_Volume() { }

    void Set_Stop_Random(SceneObject car)
    {
        var audio = car.GetComponent<EasyCarAudio>();
        if (audio != null) audio.stopRandom = true;
    }

    void Start_Skid(SceneObject car) => _ = car;

    void Set_Race_Started_Flags() { }

    void Select_First_Camera() { }

    void Show_Finish_Panel() { }

    void Update_Award(int place, int level) { _ = place; _ = level; }

    void Show_Interstitial() { }
}
