/*
 * Wraps a Raylib framebuffer together with the textures attached to it, so that they are made,
 * bound and released as one. Create builds the set and reports whether it can be drawn into, Bind
 * directs drawing to it, and Free returns the object to its empty state, from which Create may be
 * called again.
 */
using Raylib_cs;

namespace Korvane.Engine.Raylib.Rendering;

/// <summary>A framebuffer with one colour texture and, for the scene, a depth texture the passes can sample.</summary>
internal sealed unsafe class RenderTarget : IDisposable
{
    const int TextureMagFilter = 0x2800, TextureMinFilter = 0x2801, TextureWrapS = 0x2802, TextureWrapT = 0x2803;
    const int Linear = 0x2601, ClampToEdge = 0x812F;

    public uint Framebuffer { get; private set; }
    public uint Color { get; private set; }
    public uint Depth { get; private set; }
    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>Makes the target; false (and nothing held) when the driver refuses it.</summary>
    public bool Create(int width, int height, PixelFormat format, bool depth)
    {
        // Releases what an earlier call made, so calling again with a new size replaces the target
        // instead of leaking the old one.
        Free();
        Framebuffer = Rlgl.LoadFramebuffer();
        if (Framebuffer == 0) return false;
        Color = Rlgl.LoadTexture(null, width, height, format, 1);
        if (Color != 0)
        {
            Rlgl.TextureParameters(Color, TextureMagFilter, Linear);
            Rlgl.TextureParameters(Color, TextureMinFilter, Linear);
            Rlgl.TextureParameters(Color, TextureWrapS, ClampToEdge);
            Rlgl.TextureParameters(Color, TextureWrapT, ClampToEdge);
        }
        if (depth) Depth = Rlgl.LoadTextureDepth(width, height, false);
        Width = width; Height = height;
        // A missing depth texture counts as failure only when depth was asked for.
        bool ok = Color != 0 && (!depth || Depth != 0);
        if (ok)
        {
            Rlgl.EnableFramebuffer(Framebuffer);
            Rlgl.FramebufferAttach(Framebuffer, Color, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
            if (depth) Rlgl.FramebufferAttach(Framebuffer, Depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
            ok = Rlgl.FramebufferComplete(Framebuffer);
            Rlgl.DisableFramebuffer();
        }
        if (!ok) Free();
        return ok;
    }

    /// <summary>
    /// Create frees everything on failure, so a non-zero framebuffer means the last Create
    /// succeeded.
    /// </summary>
    public bool Valid => Framebuffer != 0;

    public void Bind()
    {
        // The viewport is set too, since binding a framebuffer leaves the previous one's viewport
        // in force.
        Rlgl.EnableFramebuffer(Framebuffer);
        Rlgl.Viewport(0, 0, Width, Height);
    }

    public void Free()
    {
        if (Color != 0) Rlgl.UnloadTexture(Color);
        if (Depth != 0) Rlgl.UnloadTexture(Depth);
        if (Framebuffer != 0) Rlgl.UnloadFramebuffer(Framebuffer);
        // Zeroed handles turn a second Free or Dispose into a no-op.
        Framebuffer = 0; Color = 0; Depth = 0; Width = 0; Height = 0;
    }

    public void Dispose() => Free();
}
