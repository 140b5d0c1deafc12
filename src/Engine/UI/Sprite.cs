using System.Numerics;
using Korvane.Engine.Rendering;

namespace Korvane.Engine.UI;

/// <summary>A picture for an image: a region of a texture, or a vector shape drawn by code at any size.</summary>
public sealed class Sprite
{
    Sprite(string name, Texture? texture, Rect region, VectorShape? shape)
    {
        Name = name; Texture = texture; Region = region; Shape = shape;
    }

    public string Name { get; }
    public Texture? Texture { get; }

    /// <summary>Pixels of <see cref="Texture"/> used, rows counted from the top as the texture stores them.</summary>
    public Rect Region { get; }

    public VectorShape? Shape { get; }
    public bool IsVector => Shape != null;

    /// <summary>Natural size (texture pixels or the shape's design box), for keeping proportions.</summary>
    public Vector2 Size => Shape?.Size ?? Region.Size;

    public static Sprite FromTexture(Texture texture, Rect? region = null, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(texture);
        var r = region ?? new Rect(0, 0, texture.Width, texture.Height);
        if (r.Width <= 0 || r.Height <= 0 || r.X < 0 || r.Y < 0 || r.XMax > texture.Width || r.YMax > texture.Height)
            throw new ArgumentOutOfRangeException(nameof(region), $"region {r} is outside the {texture.Width}x{texture.Height} texture");
        return new Sprite(name ?? texture.Name, texture, r, null);
    }

    public static Sprite FromShape(VectorShape shape)
    {
        ArgumentNullException.ThrowIfNull(shape);
        return new Sprite(shape.Name, null, default, shape);
    }

    public override string ToString() => Name;
}
