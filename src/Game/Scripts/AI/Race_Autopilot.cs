using Korvane.Engine;

namespace Korvane;

/// <summary>
/// Races without a player at the controls: the player's car stays with its own driver, the input system is
/// switched off, and start is pressed as soon as the start panel is up.
/// </summary>
public class Race_Autopilot : Component
{
    Race_Manager? race;

    protected override void Update()
    {
        if (race == null || race.IsDestroyed) race = Runtime.FindFirst<Race_Manager>();
        if (race == null) return;
        var input = Runtime.FindFirst<InputSystem>();
        if (input != null) input.Enabled = false;
        var driver = Runtime.FindWithTag("Player")?.GetComponent<Car_AI>();
        if (driver != null && !driver.Enabled) driver.Enabled = true;
        if (race.CanStart && !race.StartRequested) race.StartRace_Button();
    }
}
