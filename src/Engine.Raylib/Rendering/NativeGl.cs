using System.Runtime.InteropServices;

namespace Korvane.Engine.Raylib.Rendering;

/// <summary>The few GL entry points Raylib does not wrap (a depth-only clear, a colourless framebuffer, depth offsets).</summary>
internal static unsafe class NativeGl
{
    public const uint DepthBufferBit = 0x00000100;
    public const uint None = 0;

    static delegate* unmanaged<uint, void> _clear;
    static delegate* unmanaged<void> _flush;
    static delegate* unmanaged<uint, void> _drawBuffer;
    static delegate* unmanaged<uint, void> _readBuffer;
    static delegate* unmanaged<uint, uint, void> _bindTexture;
    static delegate* unmanaged<uint, uint, int, void> _texParameteri;
    static delegate* unmanaged<int, uint*, void> _genTextures;
    static delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void> _texImage2D;
    static delegate* unmanaged<uint, void> _enable;
    static delegate* unmanaged<uint, void> _disable;
    static delegate* unmanaged<float, float, void> _polygonOffset;
    static bool _loaded;

    static void Load()
    {
        if (_loaded) return;
        _loaded = true;
        string name = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";
        if (!NativeLibrary.TryLoad(name, out var lib)) return;
        if (NativeLibrary.TryGetExport(lib, "glClear", out var p)) _clear = (delegate* unmanaged<uint, void>)p;
        if (NativeLibrary.TryGetExport(lib, "glFlush", out p)) _flush = (delegate* unmanaged<void>)p;
        if (NativeLibrary.TryGetExport(lib, "glDrawBuffer", out p)) _drawBuffer = (delegate* unmanaged<uint, void>)p;
        if (NativeLibrary.TryGetExport(lib, "glReadBuffer", out p)) _readBuffer = (delegate* unmanaged<uint, void>)p;
        if (NativeLibrary.TryGetExport(lib, "glBindTexture", out p)) _bindTexture = (delegate* unmanaged<uint, uint, void>)p;
        if (NativeLibrary.TryGetExport(lib, "glTexParameteri", out p)) _texParameteri = (delegate* unmanaged<uint, uint, int, void>)p;
        if (NativeLibrary.TryGetExport(lib, "glGenTextures", out p)) _genTextures = (delegate* unmanaged<int, uint*, void>)p;
        if (NativeLibrary.TryGetExport(lib, "glTexImage2D", out p)) _texImage2D = (delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void>)p;
        if (NativeLibrary.TryGetExport(lib, "glEnable", out p)) _enable = (delegate* unmanaged<uint, void>)p;
        if (NativeLibrary.TryGetExport(lib, "glDisable", out p)) _disable = (delegate* unmanaged<uint, void>)p;
        if (NativeLibrary.TryGetExport(lib, "glPolygonOffset", out p)) _polygonOffset = (delegate* unmanaged<float, float, void>)p;
    }

    /// <summary>
    /// Pulls what is drawn next toward the camera by <paramref name="steps"/> depth steps, more on faces seen at a
    /// slant; 0 switches the offset off. Without the GL entry points nothing changes.
    /// </summary>
    public static void DepthOffset(float steps)
    {
        Load();
        if (_enable == null || _disable == null || _polygonOffset == null) return;
        const uint PolygonOffsetFill = 0x8037;
        if (steps == 0f) { _disable(PolygonOffsetFill); return; }
        _polygonOffset(-1f, -steps);
        _enable(PolygonOffsetFill);
    }

    /// <summary>Clears depth only; false when GL could not be reached.</summary>
    public static bool ClearDepth()
    {
        Load();
        if (_clear == null) return false;
        _clear(DepthBufferBit);
        return true;
    }

    /// <summary>
    /// A square 16-bit depth texture, clamped at its edges; 0 when GL could not be reached. Half the bytes of the
    /// usual 24-in-32 format for a software rasteriser to clear, write and read back.
    /// </summary>
    public static uint CreateDepthTexture16(int size)
    {
        Load();
        if (_genTextures == null || _texImage2D == null || _bindTexture == null || _texParameteri == null) return 0;
        const uint Texture2D = 0x0DE1, DepthComponent16 = 0x81A5, DepthComponent = 0x1902, UnsignedShort = 0x1403;
        const int Nearest = 0x2600, ClampToEdge = 0x812F;
        uint id = 0;
        _genTextures(1, &id);
        if (id == 0) return 0;
        _bindTexture(Texture2D, id);
        _texImage2D(Texture2D, 0, (int)DepthComponent16, size, size, 0, DepthComponent, UnsignedShort, null);
        _texParameteri(Texture2D, 0x2801, Nearest);     // min filter
        _texParameteri(Texture2D, 0x2800, Nearest);     // mag filter
        _texParameteri(Texture2D, 0x2802, ClampToEdge); // wrap s
        _texParameteri(Texture2D, 0x2803, ClampToEdge); // wrap t
        _bindTexture(Texture2D, 0);
        return id;
    }

    /// <summary>Hands what has been drawn so far to the driver without waiting, so a software rasteriser's
    /// threads start on it while the rest of the frame is prepared.</summary>
    public static void Flush()
    {
        Load();
        if (_flush != null) _flush();
    }

    /// <summary>True when depth textures can be sampled with hardware comparison (filtered shadow lookups).</summary>
    public static bool CanCompareDepth
    {
        get { Load(); return _bindTexture != null && _texParameteri != null; }
    }

    /// <summary>Makes a depth texture answer shadow lookups: compared to a reference depth, filtered over 2x2 texels.</summary>
    public static void EnableDepthCompare(uint texture)
    {
        Load();
        if (_bindTexture == null || _texParameteri == null) return;
        const uint Texture2D = 0x0DE1;
        _bindTexture(Texture2D, texture);
        _texParameteri(Texture2D, 0x884C, 0x884E); // compare mode: reference to texture
        _texParameteri(Texture2D, 0x884D, 0x0203); // compare function: less or equal
        _texParameteri(Texture2D, 0x2801, 0x2601); // min filter: linear
        _texParameteri(Texture2D, 0x2800, 0x2601); // mag filter: linear
        _bindTexture(Texture2D, 0);
    }

    /// <summary>Marks the bound framebuffer as having no colour buffer (depth-only shadow maps).</summary>
    public static void NoColorBuffers()
    {
        Load();
        if (_drawBuffer != null) _drawBuffer(None);
        if (_readBuffer != null) _readBuffer(None);
    }
}
