/*
 * Finds OpenGL functions at run time and wraps them in small helpers for compute programs,
 * uniforms, image and sampler bindings, and textures. Reading Available triggers the one-time
 * lookup, which fills the static function pointers and Version; until then the pointers are null,
 * so callers must see Available return true before using the helpers. A typical pass compiles a
 * program, makes it current, sets uniforms and bindings, dispatches, issues a barrier and finally
 * calls Unbind. The helpers act on the GL context current on the calling thread and change its
 * bindings, which Raylib shares.
 */
using System.Runtime.InteropServices;
using System.Text;

namespace Quillon.Rendering;

/// <summary>
/// The GL 4.3 entry points the reflection kernels need (compute programs, image load/store, texture storage and
/// copies), which Raylib's GL 3.3 build does not wrap. Taken from the context's own proc-address function.
/// </summary>
internal static unsafe class ReflectionGl
{
    public const uint Texture2D = 0x0DE1, ComputeShader = 0x91B9, CompileStatus = 0x8B81, LinkStatus = 0x8B82;
    public const uint R16F = 0x822D, RG8 = 0x822B, RGBA16F = 0x881A;
    public const uint ReadOnly = 0x88B8, WriteOnly = 0x88B9, ReadWrite = 0x88BA;
    public const uint AllBarriers = 0xFFFFFFFF;
    public const int Nearest = 0x2600, Linear = 0x2601, NearestMipmapNearest = 0x2700, LinearMipmapLinear = 0x2703;
    public const int ClampToEdge = 0x812F, Repeat = 0x2901;
    public const uint TextureMinFilter = 0x2801, TextureMagFilter = 0x2800, TextureWrapS = 0x2802, TextureWrapT = 0x2803;
    public const uint TextureBaseLevel = 0x813C, TextureMaxLevel = 0x813D;
    const uint MajorVersion = 0x821B, MinorVersion = 0x821C, TextureUnit0 = 0x84C0;

    /// <summary>
    /// Each signature must match the C prototype exactly, because nothing checks the cast in Load:
    /// GLenum and GLuint are uint, GLint and GLsizei are int, GLboolean is byte, and the last type
    /// argument is the return type.
    /// </summary>
    static delegate* unmanaged<uint, int*, void> _getIntegerv;
    static delegate* unmanaged<uint, uint> _createShader;
    static delegate* unmanaged<uint, int, byte**, int*, void> _shaderSource;
    static delegate* unmanaged<uint, void> _compileShader;
    static delegate* unmanaged<uint, uint, int*, void> _getShaderiv;
    static delegate* unmanaged<uint, int, int*, byte*, void> _getShaderInfoLog;
    static delegate* unmanaged<uint> _createProgram;
    static delegate* unmanaged<uint, uint, void> _attachShader;
    static delegate* unmanaged<uint, void> _linkProgram;
    static delegate* unmanaged<uint, uint, int*, void> _getProgramiv;
    static delegate* unmanaged<uint, int, int*, byte*, void> _getProgramInfoLog;
    static delegate* unmanaged<uint, void> _deleteShader;
    static delegate* unmanaged<uint, void> _deleteProgram;
    static delegate* unmanaged<uint, void> _useProgram;
    static delegate* unmanaged<uint, byte*, int> _getUniformLocation;
    static delegate* unmanaged<int, int, void> _uniform1i;
    static delegate* unmanaged<int, float, void> _uniform1f;
    static delegate* unmanaged<int, float, float, float, float, void> _uniform4f;
    static delegate* unmanaged<int, int, byte, float*, void> _uniformMatrix4fv;
    static delegate* unmanaged<uint, uint, uint, void> _dispatchCompute;
    static delegate* unmanaged<uint, void> _memoryBarrier;
    static delegate* unmanaged<uint, uint, int, byte, int, uint, uint, void> _bindImageTexture;
    static delegate* unmanaged<uint, void> _activeTexture;
    static delegate* unmanaged<uint, uint, void> _bindTexture;
    static delegate* unmanaged<int, uint*, void> _genTextures;
    static delegate* unmanaged<int, uint*, void> _deleteTextures;
    static delegate* unmanaged<uint, int, uint, int, int, void> _texStorage2D;
    static delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void> _texSubImage2D;
    static delegate* unmanaged<uint, uint, int, void> _texParameteri;
    static delegate* unmanaged<uint, uint, int, int, int, int, uint, uint, int, int, int, int, int, int, int, void> _copyImageSubData;
    /// <summary>
    /// _loaded records that the lookup was attempted, _available that it succeeded.
    /// </summary>
    static bool _loaded, _available;

    /// <summary>The context's GL version, (0, 0) when it could not be asked.</summary>
    public static (int Major, int Minor) Version { get; private set; }

    /// <summary>True when the context is GL 4.3 or later and every entry point was found.</summary>
    public static bool Available
    {
        // The first read does the lookup, so a GL context must already be current; later reads
        // only return the stored answer.
        get { Load(); return _available; }
    }

    static void Load()
    {
        if (_loaded) return;
        // Set before any work, so a failed lookup is not retried and the answer stays false for
        // the life of the process.
        _loaded = true;
        string name = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";
        // Without the library, Version stays (0, 0) and Available stays false.
        if (!NativeLibrary.TryLoad(name, out var lib)) return;
        // Stays null when the library exports none of the three names; Get then relies on the
        // library's plain exports alone.
        delegate* unmanaged<byte*, nint> procAddress = null;
        foreach (var p in new[] { "glXGetProcAddressARB", "glXGetProcAddress", "wglGetProcAddress" })
            if (NativeLibrary.TryGetExport(lib, p, out var f)) { procAddress = (delegate* unmanaged<byte*, nint>)f; break; }
        nint Get(string fn)
        {
            // Zero sends the lookup on to the library's exports when there is no proc-address
            // function. The values 1, 2, 3 and -1 are treated like zero below, because
            // wglGetProcAddress can return them for failure on some drivers.
            nint a = 0;
            if (procAddress != null)
            {
                // The native side reads a C string, so the terminating zero has to be added by
                // hand.
                var bytes = Encoding.ASCII.GetBytes(fn + "\0");
                fixed (byte* b = bytes) a = procAddress(b);
            }
            // Windows hands out only extension functions; the 1.1 ones are the library's own exports.
            if (a is 0 or 1 or 2 or 3 or -1) a = NativeLibrary.TryGetExport(lib, fn, out var e) ? e : 0;
            // Zero here becomes a null function pointer, which the check after the lookups
            // catches.
            return a;
        }
        _getIntegerv = (delegate* unmanaged<uint, int*, void>)Get("glGetIntegerv");
        _createShader = (delegate* unmanaged<uint, uint>)Get("glCreateShader");
        _shaderSource = (delegate* unmanaged<uint, int, byte**, int*, void>)Get("glShaderSource");
        _compileShader = (delegate* unmanaged<uint, void>)Get("glCompileShader");
        _getShaderiv = (delegate* unmanaged<uint, uint, int*, void>)Get("glGetShaderiv");
        _getShaderInfoLog = (delegate* unmanaged<uint, int, int*, byte*, void>)Get("glGetShaderInfoLog");
        _createProgram = (delegate* unmanaged<uint>)Get("glCreateProgram");
        _attachShader = (delegate* unmanaged<uint, uint, void>)Get("glAttachShader");
        _linkProgram = (delegate* unmanaged<uint, void>)Get("glLinkProgram");
        _getProgramiv = (delegate* unmanaged<uint, uint, int*, void>)Get("glGetProgramiv");
        _getProgramInfoLog = (delegate* unmanaged<uint, int, int*, byte*, void>)Get("glGetProgramInfoLog");
        _deleteShader = (delegate* unmanaged<uint, void>)Get("glDeleteShader");
        _deleteProgram = (delegate* unmanaged<uint, void>)Get("glDeleteProgram");
        _useProgram = (delegate* unmanaged<uint, void>)Get("glUseProgram");
        _getUniformLocation = (delegate* unmanaged<uint, byte*, int>)Get("glGetUniformLocation");
        _uniform1i = (delegate* unmanaged<int, int, void>)Get("glUniform1i");
        _uniform1f = (delegate* unmanaged<int, float, void>)Get("glUniform1f");
        _uniform4f = (delegate* unmanaged<int, float, float, float, float, void>)Get("glUniform4f");
        _uniformMatrix4fv = (delegate* unmanaged<int, int, byte, float*, void>)Get("glUniformMatrix4fv");
        _dispatchCompute = (delegate* unmanaged<uint, uint, uint, void>)Get("glDispatchCompute");
        _memoryBarrier = (delegate* unmanaged<uint, void>)Get("glMemoryBarrier");
        _bindImageTexture = (delegate* unmanaged<uint, uint, int, byte, int, uint, uint, void>)Get("glBindImageTexture");
        _activeTexture = (delegate* unmanaged<uint, void>)Get("glActiveTexture");
        _bindTexture = (delegate* unmanaged<uint, uint, void>)Get("glBindTexture");
        _genTextures = (delegate* unmanaged<int, uint*, void>)Get("glGenTextures");
        _deleteTextures = (delegate* unmanaged<int, uint*, void>)Get("glDeleteTextures");
        _texStorage2D = (delegate* unmanaged<uint, int, uint, int, int, void>)Get("glTexStorage2D");
        _texSubImage2D = (delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void>)Get("glTexSubImage2D");
        _texParameteri = (delegate* unmanaged<uint, uint, int, void>)Get("glTexParameteri");
        _copyImageSubData = (delegate* unmanaged<uint, uint, int, int, int, int, uint, uint, int, int, int, int, int, int, int, void>)Get("glCopyImageSubData");
        // One missing function turns the whole set off, since the helpers call their pointers
        // without testing them. A newly added entry point belongs in this list too.
        bool all = _getIntegerv != null && _createShader != null && _shaderSource != null && _compileShader != null &&
                   _getShaderiv != null && _getShaderInfoLog != null && _createProgram != null && _attachShader != null &&
                   _linkProgram != null && _getProgramiv != null && _getProgramInfoLog != null && _deleteShader != null &&
                   _deleteProgram != null && _useProgram != null && _getUniformLocation != null && _uniform1i != null &&
                   _uniform1f != null && _uniform4f != null && _uniformMatrix4fv != null && _dispatchCompute != null &&
                   _memoryBarrier != null && _bindImageTexture != null && _activeTexture != null && _bindTexture != null &&
                   _genTextures != null && _deleteTextures != null && _texStorage2D != null && _texSubImage2D != null &&
                   _texParameteri != null && _copyImageSubData != null;
        // Asked even when other functions are missing, so Version can still tell which context was
        // found.
        if (_getIntegerv != null)
        {
            // A context too old to know these two queries raises a GL error and leaves the
            // variables alone, so they must start at zero.
            int major = 0, minor = 0;
            _getIntegerv(MajorVersion, &major);
            _getIntegerv(MinorVersion, &minor);
            Version = (major, minor);
        }
        // Both tests are needed: a proc-address function may return a non-null address for
        // something the context does not support. A 3.3 context is refused even with every pointer
        // found, while 4.3 and 5.0 pass the version test.
        _available = all && SupportsCompute(Version.Major, Version.Minor);
    }

    /// <summary>Compute shaders, image load/store and image copies are core from GL 4.3.</summary>
    public static bool SupportsCompute(int major, int minor) => major > 4 || (major == 4 && minor >= 3);

    /// <summary>A linked compute program, or 0 with the compiler's message in <paramref name="error"/>.</summary>
    public static uint CompileCompute(string source, out string error)
    {
        error = "";
        uint shader = _createShader(ComputeShader);
        // The null length array passed to glShaderSource means the source is zero-terminated,
        // hence the added terminator.
        var bytes = Encoding.UTF8.GetBytes(source + "\0");
        fixed (byte* b = bytes)
        {
            // GL expects an array of string pointers; the address of this local serves as an array
            // of one.
            byte* p = b;
            _shaderSource(shader, 1, &p, null);
        }
        _compileShader(shader);
        int ok = 0;
        _getShaderiv(shader, CompileStatus, &ok);
        if (ok == 0)
        {
            // The log belongs to the shader object, so it is read before the deletion.
            error = InfoLog(shader, _getShaderInfoLog);
            _deleteShader(shader);
            return 0;
        }
        uint program = _createProgram();
        _attachShader(program, shader);
        _linkProgram(program);
        // While attached, the shader is only marked for deletion; GL frees it along with the
        // program, so callers have just the program to delete.
        _deleteShader(shader);
        _getProgramiv(program, LinkStatus, &ok);
        // Compiling can succeed and linking still fail, so the link has its own check, log and
        // clean-up.
        if (ok == 0)
        {
            error = InfoLog(program, _getProgramInfoLog);
            _deleteProgram(program);
            return 0;
        }
        return program;
    }

    /// <summary>
    /// The getter is passed in because shader and program logs come from different GL functions
    /// with the same signature. Messages longer than the 2048-byte buffer are cut short by GL.
    /// </summary>
    static string InfoLog(uint id, delegate* unmanaged<uint, int, int*, byte*, void> get)
    {
        var buffer = new byte[2048];
        int length = 0;
        fixed (byte* b = buffer) get(id, buffer.Length, &length, b);
        // The length GL reports leaves out the terminator; clamping keeps an odd value from the
        // driver from reaching past the buffer.
        return Encoding.UTF8.GetString(buffer, 0, Math.Clamp(length, 0, buffer.Length)).Trim();
    }

    /// <summary>
    /// Zero is skipped, so the result of a failed CompileCompute can be passed in as it is.
    /// </summary>
    public static void DeleteProgram(uint program) { if (program != 0) _deleteProgram(program); }
    public static void UseProgram(uint program) => _useProgram(program);

    /// <summary>
    /// Gives -1 when the linked program has no active uniform of that name, which includes one the
    /// compiler dropped as unused.
    /// </summary>
    public static int UniformLocation(uint program, string name)
    {
        var bytes = Encoding.ASCII.GetBytes(name + "\0");
        fixed (byte* b = bytes) return _getUniformLocation(program, b);
    }

    /// <summary>
    /// The Uniform overloads write to the program in use, so UseProgram comes first. A negative
    /// location is skipped, so callers need not check whether a uniform survived compilation.
    /// </summary>
    public static void Uniform(int location, int v) { if (location >= 0) _uniform1i(location, v); }
    public static void Uniform(int location, float v) { if (location >= 0) _uniform1f(location, v); }
    public static void Uniform(int location, System.Numerics.Vector4 v) { if (location >= 0) _uniform4f(location, v.X, v.Y, v.Z, v.W); }

    /// <summary>A row-vector matrix: uploaded as it lies, GLSL's column-major read makes <c>M * v</c> the same product.</summary>
    public static void Uniform(int location, System.Numerics.Matrix4x4 m)
    {
        // The 0 tells GL not to transpose. The matrix is a by-value parameter, so its address can
        // be taken without pinning, and GL reads sixteen floats from M11 onwards.
        if (location >= 0) _uniformMatrix4fv(location, 1, 0, &m.M11);
    }

    /// <summary>
    /// The arguments count work groups, not pixels. Each is raised to at least 1, so Dispatch(0, 5)
    /// runs 1 by 5 by 1 groups.
    /// </summary>
    public static void Dispatch(int x, int y) => _dispatchCompute((uint)Math.Max(1, x), (uint)Math.Max(1, y), 1);
    /// <summary>
    /// Image writes from a dispatch are not ordered against later reads by themselves, so this goes
    /// between a pass that writes a texture and one that reads it.
    /// </summary>
    public static void Barrier() => _memoryBarrier(AllBarriers);

    /// <summary>
    /// Binds a single mip level without layers. The format has to be compatible with the texture's
    /// own and agree with the layout declared in the shader.
    /// </summary>
    public static void BindImage(int unit, uint texture, int level, uint access, uint format) =>
        _bindImageTexture((uint)unit, texture, level, 0, 0, access, format);

    public static void BindSampler(int unit, uint texture)
    {
        // The chosen unit stays active afterwards. CreateTexture and Upload bind and then clear on
        // the active unit, so either of them called after BindSampler(2, t) leaves unit 2 empty.
        _activeTexture(TextureUnit0 + (uint)unit);
        _bindTexture(Texture2D, texture);
    }

    /// <summary>Leaves texture unit 0 active with nothing bound, and no program, as Raylib expects to find them.</summary>
    public static void Unbind(int units)
    {
        // Counts down so that unit 0 is the last one activated: with 3 units the order is 2, 1, 0.
        // With zero units the loop does nothing and the active unit is unchanged.
        for (int i = units - 1; i >= 0; i--) BindSampler(i, 0);
        // Image units are separate from sampler units, so units 0 to 7 are cleared whatever the
        // argument was. Access and format must still be valid enums even with no texture.
        for (int i = 0; i < 8; i++) _bindImageTexture((uint)i, 0, 0, 0, 0, ReadOnly, RGBA16F);
        _useProgram(0);
    }

    /// <summary>An immutable texture with <paramref name="levels"/> mip levels.</summary>
    public static uint CreateTexture(int width, int height, int levels, uint format, int minFilter, int magFilter, int wrap = ClampToEdge)
    {
        uint id = 0;
        _genTextures(1, &id);
        // Zero is returned before any binding changes, and DeleteTexture accepts it.
        if (id == 0) return 0;
        _bindTexture(Texture2D, id);
        // Storage is fixed from here on, so a new size needs a new texture. Sizes and levels are
        // raised to at least 1, but levels must not exceed the full chain for the size: 256 by 128
        // allows 9.
        _texStorage2D(Texture2D, Math.Max(1, levels), format, Math.Max(1, width), Math.Max(1, height));
        _texParameteri(Texture2D, TextureMinFilter, minFilter);
        _texParameteri(Texture2D, TextureMagFilter, magFilter);
        _texParameteri(Texture2D, TextureWrapS, wrap);
        _texParameteri(Texture2D, TextureWrapT, wrap);
        _texParameteri(Texture2D, TextureBaseLevel, 0);
        // The last level is counted from zero: 5 levels give 4, while 0 or 1 give 0. This keeps
        // sampling within the levels that were allocated.
        _texParameteri(Texture2D, TextureMaxLevel, Math.Max(0, levels - 1));
        _bindTexture(Texture2D, 0);
        return id;
    }

    /// <summary>Fills level 0 of an RGBA8 texture.</summary>
    public static void Upload(uint texture, int width, int height, byte[] rgba)
    {
        const uint Rgba = 0x1908, UnsignedByte = 0x1401;
        _bindTexture(Texture2D, texture);
        // The driver reads width * height * 4 bytes from the array, so it must hold at least that
        // many; 64 by 64 needs 16384. The array is pinned only for the call, by whose end GL has
        // taken the data.
        fixed (byte* p = rgba) _texSubImage2D(Texture2D, 0, 0, 0, width, height, Rgba, UnsignedByte, p);
        _bindTexture(Texture2D, 0);
    }

    /// <summary>
    /// Zero is skipped, and the parameter's own address serves as the one-element array GL expects.
    /// </summary>
    public static void DeleteTexture(uint texture) { if (texture != 0) _deleteTextures(1, &texture); }

    /// <summary>Copies level <paramref name="fromLevel"/> of one texture into a level of another of the same size class.</summary>
    public static void Copy(uint from, int fromLevel, uint to, int toLevel, int width, int height) =>
        _copyImageSubData(from, Texture2D, fromLevel, 0, 0, 0, to, Texture2D, toLevel, 0, 0, 0, width, height, 1);
}
