using System.Runtime.InteropServices;
using Korvane.Engine.Rendering;
using RL = Raylib_cs;

namespace Korvane.Engine.Raylib.Rendering;

/// <summary>Uploads textures once and again whenever their version changes.</summary>
internal sealed unsafe class TextureCache : IDisposable
{
    readonly Dictionary<Texture, (RL.Texture2D Gpu, int Version, bool Opaque)> _textures = new(ReferenceEqualityComparer.Instance);

    const int MinFilter = 0x2801; // GL_TEXTURE_MIN_FILTER

    public RL.Texture2D Get(Texture texture) => Entry(texture).Gpu;

    /// <summary>Whether every texel of the texture is fully opaque.</summary>
    public bool IsOpaque(Texture texture) => Entry(texture).Opaque;

    (RL.Texture2D Gpu, int Version, bool Opaque) Entry(Texture texture)
    {
        if (_textures.TryGetValue(texture, out var e))
        {
            if (e.Version == texture.Version) return e;
            RL.Raylib.UnloadTexture(e.Gpu);
        }
        e = (Upload(texture), texture.Version, AllOpaque(texture.Pixels));
        _textures[texture] = e;
        return e;
    }

    static bool AllOpaque(byte[] rgba)
    {
        for (int i = 3; i < rgba.Length; i += 4) if (rgba[i] != 255) return false;
        return true;
    }

    static RL.Texture2D Upload(Texture t)
    {
        var handle = GCHandle.Alloc(t.Pixels, GCHandleType.Pinned);
        try
        {
            var image = new RL.Image
            {
                Data = (void*)handle.AddrOfPinnedObject(),
                Width = t.Width,
                Height = t.Height,
                Mipmaps = 1,
                Format = RL.PixelFormat.UncompressedR8G8B8A8,
            };
            var gpu = RL.Raylib.LoadTextureFromImage(image);
            if (t.Mipmaps)
            {
                RL.Raylib.GenTextureMipmaps(ref gpu);
                // Raylib's bilinear filter leaves the mip levels unread, so distant ground shimmers: filter within
                // and between levels (a software renderer pays for it in fetches, and gains it back in cache hits).
                RL.Raylib.SetTextureFilter(gpu, RL.TextureFilter.Bilinear);
                RL.Rlgl.TextureParameters(gpu.Id, MinFilter, (int)RL.TextureFilters.MipLinear);
            }
            else RL.Raylib.SetTextureFilter(gpu, RL.TextureFilter.Bilinear);
            RL.Raylib.SetTextureWrap(gpu, t.Repeat ? RL.TextureWrap.Repeat : RL.TextureWrap.Clamp);
            return gpu;
        }
        finally { handle.Free(); }
    }

    public void Dispose()
    {
        foreach (var e in _textures.Values) RL.Raylib.UnloadTexture(e.Gpu);
        _textures.Clear();
    }
}
