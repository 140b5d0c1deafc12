using System.Collections;
using Korvane.Engine;
using Korvane.Engine.Physics;
using Korvane.Engine.Rendering;

namespace Korvane;

/// <summary>
/// The player's car's health: every hard impact takes <see cref="damageAmount"/>, low health turns the health bar
/// red and starts the damage smoke, and a wreck (health at or below 0) opens the game-over menu. Only the
/// player's impacts count: once the finish (or the autopilot) hands the car to its own driver it takes no damage.
/// </summary>
public class Car_Health : Component
{
    /// <summary>Health when full.</summary>
    public const float FullHealth = 100f;
    /// <summary>At or below this the car smokes and the bar is red.</summary>
    public const float LowHealth = 30f;
    /// <summary>Above this speed (mph) the smoke is off: it only shows on a slow or stopped car.</summary>
    public const float SmokeSpeedLimit = 50f;

    public float totalHealth = FullHealth;
    /// <summary>Health lost per hard impact.</summary>
    public float damageAmount = 10f;
    /// <summary>Relative impact speed, m/s, that must be exceeded for an impact to count.</summary>
    public float collisionVelocity = 30f;
    public ParticleEffect? damageSmoke;
    /// <summary>Fill of the health bar above <see cref="LowHealth"/>, and at or below it.</summary>
    public Color healthyColor = new(0f, 1f, 0f, 1f);
    public Color lowHealthColor = new(1f, 0f, 0f, 1f);

    EasyCarController? carController;
    Car_AI? driver;
    Race_Manager? race;
    GameOver? gameOver;

    internal GameOver? Menu => gameOver;

    protected override void Start() => StartSequence(Watch_Smoke());

    IEnumerator Watch_Smoke()
    {
        race = Runtime.FindFirst<Race_Manager>();
        gameOver = race?.gameoverMenu;
        if (gameOver?.healthBar != null) gameOver.healthBar.Value = totalHealth;
        carController = GetComponent<EasyCarController>();
        driver = GetComponent<Car_AI>();
        if (damageSmoke != null) damageSmoke.EmissionEnabled = false;
        while (true)
        {
            yield return Wait.Seconds(0.5f);
            Check_Smoke();
        }
    }

    /// <summary>The half-second check: no smoke at speed; low health smokes once the car is slow again.</summary>
    internal void Check_Smoke()
    {
        if (damageSmoke == null) return;
        if ((carController?.currentSpeed ?? 0f) > SmokeSpeedLimit) damageSmoke.EmissionEnabled = false;
        else if (totalHealth <= LowHealth) damageSmoke.EmissionEnabled = true;
    }

    protected override void OnContactBegin(Contact contact) => Impact(contact.RelativeSpeed);

    /// <summary>An impact at <paramref name="speed"/> m/s relative to what was hit.</summary>
    internal void Impact(float speed)
    {
        if (speed <= collisionVelocity || !Player_Drives()) return;
        totalHealth -= damageAmount;
        Show_Health();
        if (totalHealth <= 0f) gameOver?.Game_Over_Now();
    }

    /// <summary>Full health again: bar full and green, smoke off. The game-over menu's revive calls it.</summary>
    public void Refill_Health()
    {
        totalHealth = FullHealth;
        if (gameOver?.healthBar != null) gameOver.healthBar.Value = FullHealth;
        if (gameOver?.fillArea != null) gameOver.fillArea.Color = healthyColor;
        if (damageSmoke != null) damageSmoke.EmissionEnabled = false;
    }

    void Show_Health()
    {
        if (gameOver?.healthBar != null) gameOver.healthBar.Value = totalHealth;
        bool low = totalHealth <= LowHealth;
        if (damageSmoke != null) damageSmoke.EmissionEnabled = low;
        if (gameOver?.fillArea != null) gameOver.fillArea.Color = low ? lowHealthColor : healthyColor;
    }

    // The finish and the autopilot hand the car to its own driver; impacts then are not the player's.
    bool Player_Drives() => (driver == null || !driver.Enabled) && !(race?.Race_Finished ?? false);
}
