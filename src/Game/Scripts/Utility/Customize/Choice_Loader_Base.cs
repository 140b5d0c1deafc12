using Korvane.Engine;

namespace Korvane;

/// <summary>What every loader on a car has: the car's number, part of every key.</summary>
public abstract class Choice_Loader_Base : Component
{
    public int carID;
}
