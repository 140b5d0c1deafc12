using Korvane.Engine;

namespace Korvane;

/// <summary>
/// Races without a player at the controls: the player's car stays with its own driver, the input system is
/// switched off, the start fly-by is skipped as soon as it offers a skip, and start is pressed as soon as the
/// start panel is up.
/// </summary>
public class Race_Autopilot : Component
{
    Race_Manager? race;
    // Found once per race: a scene-wide search every frame costs more than the rest of the frame.
    InputSystem? input;
    Car_AI? driver;
    Start_Cutscene? cutscene;

    protected override void Update()
    {
        if (race == null || race.IsDestroyed)
        {
            race = Runtime.FindFirst<Race_Manager>();
            input = null;
            driver = null;
            cutscene = null;
        }
        if (race == null) return;
        if (input == null || input.IsDestroyed) input = Runtime.FindFirst<InputSystem>();
        if (input != null) input.Enabled = false;
        if (driver == null || driver.IsDestroyed) driver = Runtime.FindWithTag("Player")?.GetComponent<Car_AI>();
        if (driver != null && driver.Owner.ActiveInHierarchy && !driver.Enabled) driver.Enabled = true;
        if (race.StartRequested) return;
        if (!race.CanStart)
        {
            if (cutscene == null || cutscene.IsDestroyed) cutscene = Runtime.FindFirst<Start_Cutscene>();
            if (cutscene?.skipButton is { ActiveInHierarchy: true }) cutscene.Skip_Cutscene();
        }
        else race.StartRace_Button();
    }
}
