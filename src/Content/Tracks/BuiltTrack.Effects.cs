using System.Numerics;
using Korvane.Engine;

namespace Korvane.Content.Tracks;

/// <summary>The head of a lamp post: where its lamp hangs, and whether it lights the road at night.</summary>
public readonly record struct LampHead(Vector3 Position, bool Lit);

public sealed partial class BuiltTrack
{
    /// <summary>Heads of the lamp posts, where their flares hang.</summary>
    public List<LampHead> LampHeads { get; } = new();

    /// <summary>The scene's skidmarks, laid by every car's wheels.</summary>
    public Skidmarks_Manager? Skidmarks { get; internal set; }

    /// <summary>Flares that keep facing the player's car.</summary>
    public List<Flare_LookAt> Flares { get; } = new();

    /// <summary>Scenery that turns: windmill rotors and the spinning sign.</summary>
    public List<SceneObject> Spinners { get; } = new();

    /// <summary>The advert boards whose texture scrolls, if any.</summary>
    public UV_Panner? ScrollingBoards { get; internal set; }
}
