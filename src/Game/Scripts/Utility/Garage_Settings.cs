using Korvane.Engine;

namespace Korvane;

/// <summary>
/// Sits on every car template: in the garage the car on the stand only idles, silent and without effects; in
/// any other scene it does nothing.
/// </summary>
public class Garage_Settings : Component
{
    /// <summary>The car's effects, hidden in the garage.</summary>
    public SceneObject?[] particleEffects = Array.Empty<SceneObject?>();

    protected override void Awake()
    {
        if (!Runtime.Scenes.ActiveName.Contains("Garage", StringComparison.Ordinal)) return;
        foreach (var effect in particleEffects) effect?.Hide();
        Switch_Off(GetComponent<Car_Position>());
        Switch_Off(GetComponent<Car_AI>());
        var audio = GetComponent<EasyCarAudio>();
        if (audio != null)
        {
            audio.Stop_Effects();
            audio.Enabled = false;
        }
        Switch_Off(GetComponent<Random_Car_Speed>());
        Switch_Off(GetComponent<Car_Health>());
        Switch_Off(GetComponent<Nitro_Feature>());
        Switch_Off(GetComponent<Racer_Nitro>());
        var car = GetComponent<EasyCarController>();
        if (car != null) car.Clutch = true;
    }

    static void Switch_Off(Component? c)
    {
        if (c != null) c.Enabled = false;
    }
}
