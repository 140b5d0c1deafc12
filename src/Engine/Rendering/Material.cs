using System.Numerics;

namespace Korvane.Engine.Rendering;

/// <summary>
/// Named colour, float and texture properties, as shaders read them. Shared by every renderer that holds it:
/// changing a shared material changes them all (the brake-light glow relies on that).
/// </summary>
public sealed class Material
{
    readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    readonly Dictionary<string, Texture?> _textures = new(StringComparer.Ordinal);
    Vector2 _offset, _scale = Vector2.One;

    public Material(string name, Color color)
    {
        Name = name;
        _colors["_Color"] = color;
        _colors["_EmissionColor"] = Color.Black;
        _floats["_Glossiness"] = 0.3f;
        _floats["_Metallic"] = 0f;
    }

    public Material(Material source)
    {
        Name = source.Name;
        foreach (var kv in source._colors) _colors[kv.Key] = kv.Value;
        foreach (var kv in source._floats) _floats[kv.Key] = kv.Value;
        foreach (var kv in source._textures) _textures[kv.Key] = kv.Value;
        Transparent = source.Transparent;
        Unlit = source.Unlit;
        MainTextureOffset = source.MainTextureOffset;
        MainTextureScale = source.MainTextureScale;
        DoubleSided = source.DoubleSided;
        DepthOffset = source.DepthOffset;
        Imposter = source.Imposter;
    }

    public string Name { get; set; }

    /// <summary>Bumped on every change, so a renderer can re-upload only what changed.</summary>
    public int Version { get; private set; }

    /// <summary>Alpha-blended and drawn after opaque geometry.</summary>
    public bool Transparent { get; set; }
    /// <summary>Ignores lights (sky, emissive signs, HUD-like billboards).</summary>
    public bool Unlit { get; set; }
    public bool DoubleSided { get; set; }

    public Color Color { get => GetColor("_Color"); set => SetColor("_Color", value); }
    public Texture? MainTexture { get => GetTexture("_MainTex"); set => SetTexture("_MainTex", value); }
    /// <summary>Offset added to the main texture's coordinates; scrolled every step by texture panners, so it counts as a change.</summary>
    public Vector2 MainTextureOffset { get => _offset; set { if (_offset == value) return; _offset = value; Version++; } }
    public Vector2 MainTextureScale { get => _scale; set { if (_scale == value) return; _scale = value; Version++; } }

    /// <summary>
    /// Depth steps the surface is pulled toward the camera: a decal lying on another surface (skidmarks on the
    /// road) wins every pixel it shares with it instead of flickering. 0 for none. Transparent decals also draw
    /// before the other transparent surfaces, since nothing transparent lies under them.
    /// </summary>
    public float DepthOffset { get; set; }

    /// <summary>
    /// An impostor (a painted stand-in for distant scenery): its colour is scaled by the global shader float
    /// <see cref="ImposterExposureName"/>, 1 when it was never set.
    /// </summary>
    public bool Imposter { get; set; }

    /// <summary>The global shader float that brightens or darkens every impostor.</summary>
    public const string ImposterExposureName = "ImposterExposure";

    public void SetColor(string name, Color value) { _colors[name] = value; Version++; }
    public Color GetColor(string name) => _colors.TryGetValue(name, out var c) ? c : Color.Black;
    public bool HasColor(string name) => _colors.ContainsKey(name);

    public void SetFloat(string name, float value) { _floats[name] = value; Version++; }
    public float GetFloat(string name) => _floats.TryGetValue(name, out var f) ? f : 0f;
    public bool HasFloat(string name) => _floats.ContainsKey(name);

    public void SetTexture(string name, Texture? value) { _textures[name] = value; Version++; }
    public Texture? GetTexture(string name) => _textures.TryGetValue(name, out var t) ? t : null;

    public override string ToString() => Name;
}

/// <summary>CPU-side RGBA8 image; the backend uploads it once (again when <see cref="Version"/> changes).</summary>
public sealed class Texture
{
    public Texture(string name, int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "texture size must be positive");
        Name = name; Width = width; Height = height;
        Pixels = new byte[width * height * 4];
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>RGBA8, rows top to bottom.</summary>
    public byte[] Pixels { get; }
    public bool Repeat { get; set; } = true;
    public bool Mipmaps { get; set; } = true;
    public int Version { get; private set; }

    public void SetPixel(int x, int y, Color c)
    {
        int i = (y * Width + x) * 4;
        Pixels[i] = ToByte(c.R); Pixels[i + 1] = ToByte(c.G); Pixels[i + 2] = ToByte(c.B); Pixels[i + 3] = ToByte(c.A);
    }

    public Color GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    /// <summary>Call after writing pixels so the backend uploads them again.</summary>
    public void Apply() => Version++;

    static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
