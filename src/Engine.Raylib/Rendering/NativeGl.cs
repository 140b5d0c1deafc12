using System.Runtime.InteropServices;

namespace Korvane.Engine.Raylib.Rendering;

/// <summary>The few GL entry points Raylib does not wrap (a depth-only clear, a colourless framebuffer).</summary>
internal static unsafe class NativeGl
{
    public const uint DepthBufferBit = 0x00000100;
    public const uint None = 0;

    static delegate* unmanaged<uint, void> _clear;
    static delegate* unmanaged<uint, void> _drawBuffer;
    static delegate* unmanaged<uint, void> _readBuffer;
    static bool _loaded;

    static void Load()
    {
        if (_loaded) return;
        _loaded = true;
        string name = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";
        if (!NativeLibrary.TryLoad(name, out var lib)) return;
        if (NativeLibrary.TryGetExport(lib, "glClear", out var p)) _clear = (delegate* unmanaged<uint, void>)p;
        if (NativeLibrary.TryGetExport(lib, "glDrawBuffer", out p)) _drawBuffer = (delegate* unmanaged<uint, void>)p;
        if (NativeLibrary.TryGetExport(lib, "glReadBuffer", out p)) _readBuffer = (delegate* unmanaged<uint, void>)p;
    }

    /// <summary>Clears depth only; false when GL could not be reached.</summary>
    public static bool ClearDepth()
    {
        Load();
        if (_clear == null) return false;
        _clear(DepthBufferBit);
        return true;
    }

    /// <summary>Marks the bound framebuffer as having no colour buffer (depth-only shadow maps).</summary>
    public static void NoColorBuffers()
    {
        Load();
        if (_drawBuffer != null) _drawBuffer(None);
        if (_readBuffer != null) _readBuffer(None);
    }
}
