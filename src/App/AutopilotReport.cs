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
    // The field, found once when the race starts; a car's flag says it is in _finished.
    List<Car_Position> _cars = new();
    bool[] _done = Array.Empty<bool>();

    public TextWriter Output = TextWriter.Null;

    /// <summary>Race seconds after the start before the run gives up.</summary>
    public double TimeLimit = 1800;

    public bool Succeeded { get; private set; }
    public bool Done { get; private set; }

    protected override void Update()
    {
        if (Done) return;
        if (_race == null || _race.IsDestroyed)
        {
            // A new scene (or none yet): everything found in the last one is gone with it.
            _race = Runtime.FindFirst<Race_Manager>();
            _startTime = -1;
            if (_race == null) return;
        }
        if (_startTime < 0)
        {
            var driver = Runtime.FindFirst<Car_AI>(includeInactive: true);
            if (driver == null || !driver.raceStarted) return;
            _startTime = Time.GameTime;
            _cars = Runtime.Scene.FindAll<Car_Position>(includeInactive: true);
            _done = new bool[_cars.Count];
            _finished.Clear();
        }
        double now = Time.GameTime - _startTime;
        for (int i = 0; i < _cars.Count; i++)
        {
            if (_done[i] || _cars[i].IsDestroyed || _cars[i].currentLap <= _race.totalLaps) continue;
            _done[i] = true;
            _finished.Add((_cars[i], now));
        }
        bool allDone = _cars.Count > 0 && _finished.Count == _cars.Count;
        if (!allDone && now < TimeLimit) return;

        int place = 1;
        foreach (var (car, time) in _finished) Print(place++, car, _race.totalLaps, time);
        // Cars still out there follow in race order, with the laps they completed.
        var rest = new List<Car_Position>();
        for (int i = 0; i < _cars.Count; i++) if (!_done[i]) rest.Add(_cars[i]);
        foreach (var car in rest.OrderBy(c => c.currentPosition))
            Print(place++, car, Math.Max(0, car.currentLap - 1), now);
        Succeeded = allDone;
        Done = true;
        Runtime.Application.Quit();
    }

    void Print(int place, Car_Position car, int laps, double time)
    {
        // The player without a typed name is called what the HUD calls them.
        string name = !string.IsNullOrEmpty(car.RacerName) ? car.RacerName : car.isPlayer ? Korvane.Content.UI.RaceHudBinding.PlayerFallback : car.Owner.Name;
        Output.WriteLine(JsonSerializer.Serialize(new ResultLine(place, name, laps, Math.Round(time, 2))));
    }

    // The report's field names are lower case: scripts read them.
    sealed record ResultLine(
        [property: JsonPropertyName("place")] int Place,
        [property: JsonPropertyName("name")] string Name,
        [property: JsonPropertyName("laps")] int Laps,
        [property: JsonPropertyName("time")] double Time);
}
