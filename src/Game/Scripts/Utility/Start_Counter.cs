using System.Collections;
using Korvane.Engine;
using Korvane.Engine.Audio;

namespace Korvane;

/// <summary>
/// The start countdown: three counts and a final image, each with a beep. At its end the place
/// markers and the cars' race sounds come on and the countdown hides itself.
/// </summary>
public class Start_Counter : Component
{
    public SceneObject? counter_0, counter_1, counter_2, counter_3;
    AudioSource? counterAudio;
    /// <summary>Length of one count, seconds of scaled time; the race manager sets it to its time scale.</summary>
    public float timeScale;

    /// <summary>Beep pitch of the final image.</summary>
    const float FinalPitch = 1.23f;

    public void StartCounter() => StartSequence(StartRaceCounter());

    IEnumerator StartRaceCounter()
    {
        counterAudio = GetComponent<AudioSource>() ?? counterAudio;
        Show_Only(counter_0);
        Beep(1f);
        yield return Wait.Seconds(timeScale);
        Show_Only(counter_1);
        Beep(1f);
        yield return Wait.Seconds(timeScale);
        Show_Only(counter_2);
        Beep(1f);
        yield return Wait.Seconds(timeScale);
        Show_Only(counter_3);
        Beep(FinalPitch);
        yield return Wait.Seconds(timeScale * 1.5f);

        Show_Only(null);
        bool markers = Runtime.FindFirst<Race_Manager>()?.showLocalPosition ?? false;
        foreach (var tracker in Runtime.Scene.FindAll<Car_Position>()) tracker.displayPosition = markers;
        yield return Wait.Seconds(Start_Skid_Duration());

        Set_Cars_Race_Started();
        Owner.Hide();
    }

    void Show_Only(SceneObject? shown)
    {
        foreach (var image in new[] { counter_0, counter_1, counter_2, counter_3 }) image?.SetActive(image == shown);
    }

    void Beep(float pitch)
    {
        Beeps++;
        if (counterAudio == null) return;
        // Only the final beep changes the pitch; the others play at whatever it was.
        if (pitch != 1f) counterAudio.Pitch = pitch;
        counterAudio.Play();
    }

    float Start_Skid_Duration() => Runtime.FindFirst<EasyCarAudio>()?.startSkidDuration ?? 0f;

    void Set_Cars_Race_Started()
    {
        foreach (var audio in Runtime.Scene.FindAll<EasyCarAudio>()) audio.raceIsStarted = true;
    }

    internal int Beeps { get; private set; }
}
