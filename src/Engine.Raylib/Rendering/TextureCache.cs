using System.Runtime.InteropServices;
using Korvane.Engine.Rendering;
using RL = Raylib_cs;

namespace Korvane.Engine.Raylib.Rendering;

/// <summary>Uploads textures once and again whenever their version changes.</summary>
internal sealed unsafe class TextureCache : IDisposable
{
    readonly Dictionary<Texture, (RL.Texture2D Gpu, int Version)> _textures = new(ReferenceEqualityComparer.Instance);

    public RL.Texture2D Get(Texture texture)
    {
        if (_textures.TryGetValue(texture, out var e))
        {
            if (e.Version == texture.Version) return e.Gpu;
            RL.Raylib.UnloadTexture(e.Gpu);
        }
        var gpu = Upload(texture);
        _textures[texture] = (gpu, texture.Version);
        return gpu;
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
                // Nearest mip level, filtered within it: trilinear costs a software renderer twice the fetches.
                RL.Raylib.SetTextureFilter(gpu, RL.TextureFilter.Bilinear);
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
