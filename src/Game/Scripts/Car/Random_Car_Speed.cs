using System.Collections;
using Korvane.Engine;

namespace Korvane;

/// <summary>Gives a computer car a new random top speed every <see cref="delayInterval"/> seconds.</summary>
public class Random_Car_Speed : Component
{
    /// <summary>Seconds of scaled time between two picks.</summary>
    public float delayInterval = 5f;
    /// <summary>Bounds of the pick, in the controller's top-speed unit (mph).</summary>
    public float speedMin = 40f;
    public float speedMax = 110f;

    Random? random;

    protected override void Start() => StartSequence(Pick_Speeds());

    IEnumerator Pick_Speeds()
    {
        // Seeded from where the car starts, so a headless race replays the same way.
        var p = Transform.Position;
        random ??= new Random(Salt(p.X) ^ Salt(p.Y) * 31 ^ Salt(p.Z) * 961);
        while (true)
        {
            var car = GetComponent<EasyCarController>();
            if (car != null)
            {
                float speed = Pick(random);
                car.maxSpeed = speed;
                car.originalMaxSpeed = speed;
            }
            yield return Wait.Seconds(delayInterval);
        }
    }

    static int Salt(float v) => BitConverter.SingleToInt32Bits(v);

    /// <summary>Uniform in [speedMin, speedMax], both ends included.</summary>
    internal float Pick(Random source)
    {
        double u = source.Next(0, int.MaxValue) / (double)(int.MaxValue - 1);
        return (float)(speedMin + (speedMax - speedMin) * u);
    }
}
