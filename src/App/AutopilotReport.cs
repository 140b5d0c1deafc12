using System.Text.Json;
using System.Text.Json.Serialization;
using Korvane.Engine;

namespace Korvane.App;

/// <summary>
/// Watches an autopilot race and, once every car has run its laps, prints one JSON line per car in finishing
/// order and quits. A race that does not end within <see cref="TimeLimit"/> prints what it has and fails.
/// </summary>
internal sealed class AutopilotReport : Component
{
    readonly List<(Car_Position Car, double Time)> _finished = new();
    Race_Manager? _race;
    double _startTime = -1;

    public TextWriter Output = TextWriter.Null;

    /// <summary>Race seconds after the start before the run gives up.</summary>
    public double TimeLimit = 1800;

    public bool Succeeded { get; private set; }
    public bool Done { get; private set; }

    protected override void Update()
    {
        if (Done) return;
        if (_race == null || _race.IsDestroyed) _race = Runtime.FindFirst<Race_Manager>();
        if (_race == null) return;
        if (_startTime < 0)
        {
            var driver = Runtime.FindFirst<Car_AI>(includeInactive: true);
            if (driver == null || !driver.raceStarted) return;
            _startTime = Time.GameTime;
        }
        var cars = Runtime.Scene.FindAll<Car_Position>(includeInactive: true);
        foreach (var car in cars)
            if (car.currentLap > _race.totalLaps && !_finished.Exists(f => f.Car == car))
                _finished.Add((car, Time.GameTime - _startTime));
        bool allDone = cars.Count > 0 && _finished.Count == cars.Count;
        if (!allDone && Time.GameTime - _startTime < TimeLimit) return;

        int place = 1;
        foreach (var (car, time) in _finished) Print(place++, car, _race.totalLaps, time);
        // Cars still out there follow in race order, with the laps they completed.
        foreach (var car in cars.OrderBy(c => c.currentPosition))
            if (!_finished.Exists(f => f.Car == car))
                Print(place++, car, Math.Max(0, car.currentLap - 1), Time.GameTime - _startTime);
        Succeeded = allDone;
        Done = true;
        Runtime.Application.Quit();
    }

    void Print(int place, Car_Position car, int laps, double time)
    {
        string name = !string.IsNullOrEmpty(car.RacerName) ? car.RacerName : car.isPlayer ? "Player" : car.Owner.Name;
        Output.WriteLine(JsonSerializer.Serialize(new ResultLine(place, name, laps, Math.Round(time, 2))));
    }

    // The report's field names are lower case: scripts read them.
    sealed record ResultLine(
        [property: JsonPropertyName("place")] int Place,
        [property: JsonPropertyName("name")] string Name,
        [property: JsonPropertyName("laps")] int Laps,
        [property: JsonPropertyName("time")] double Time);
}
