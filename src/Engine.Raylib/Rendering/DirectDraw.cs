using System.Numerics;
using System.Runtime.InteropServices;
using RL = Raylib_cs;

namespace Korvane.Engine.Raylib.Rendering;

/// <summary>
/// Draws uploaded meshes straight through GL: the program and texture stay bound from one draw to the next and only
/// the three matrices change. Raylib's own mesh draw switches the program off and unbinds every texture after each
/// mesh, which makes a software GL validate its whole shader state again for every one of hundreds of draws.
/// Falls back to Raylib's draw where the GL entry points cannot be reached.
/// </summary>
internal static unsafe class DirectDraw
{
    const uint Triangles = 0x0004, UnsignedShort = 0x1403, Texture2D = 0x0DE1, Texture0 = 0x84C0;

    static delegate* unmanaged<uint, void> _useProgram;
    static delegate* unmanaged<int, int, byte, float*, void> _uniformMatrix4;
    static delegate* unmanaged<uint, void> _bindVertexArray;
    static delegate* unmanaged<uint, int, uint, void*, void> _drawElements;
    static delegate* unmanaged<uint, void> _activeTexture;
    static delegate* unmanaged<uint, uint, void> _bindTexture;
    static bool _loaded, _available;
    static uint _program, _texture;
    static bool _bound;

    /// <summary>Draws, triangles and vertices issued since the process started (any path).</summary>
    public static long DrawCount, TriangleCount, VertexCount;

    /// <summary>Whether meshes go straight through GL.</summary>
    public static bool Available { get { Load(); return _available; } }

    static void Load()
    {
        if (_loaded) return;
        _loaded = true;
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libGL.so.1", out var lib)) return;
        _useProgram = (delegate* unmanaged<uint, void>)Get(lib, "glUseProgram");
        _uniformMatrix4 = (delegate* unmanaged<int, int, byte, float*, void>)Get(lib, "glUniformMatrix4fv");
        _bindVertexArray = (delegate* unmanaged<uint, void>)Get(lib, "glBindVertexArray");
        _drawElements = (delegate* unmanaged<uint, int, uint, void*, void>)Get(lib, "glDrawElements");
        _activeTexture = (delegate* unmanaged<uint, void>)Get(lib, "glActiveTexture");
        _bindTexture = (delegate* unmanaged<uint, uint, void>)Get(lib, "glBindTexture");
        _available = _useProgram != null && _uniformMatrix4 != null && _bindVertexArray != null && _drawElements != null &&
                     _activeTexture != null && _bindTexture != null;
    }

    static nint Get(nint lib, string name) => NativeLibrary.TryGetExport(lib, name, out var p) ? p : 0;

    /// <summary>
    /// Draws the parts of a mesh with a program: <paramref name="world"/> and <paramref name="viewProjection"/> in
    /// row-vector form. Between <see cref="Begin"/> and <see cref="End"/> only.
    /// </summary>
    public static void Draw(ShaderProgram program, RL.Mesh[] parts, in Matrix4x4 world, in Matrix4x4 viewProjection)
    {
        DrawCount++;
        foreach (var part in parts) { TriangleCount += part.TriangleCount; VertexCount += part.VertexCount; }
        if (!_bound)
        {
            var raylibWorld = GlSpace.ToRaylib(world);
            foreach (var part in parts) RL.Raylib.DrawMesh(part, program.Material, raylibWorld);
            return;
        }
        uint id = program.Shader.Id;
        // Uniform uploads elsewhere bind their own program: always make sure of this one.
        _useProgram(id);
        _program = id;
        uint tex = program.Material.Maps[0].Texture.Id;
        if (tex != _texture)
        {
            _activeTexture(Texture0);
            _bindTexture(Texture2D, tex);
            _texture = tex;
        }
        // A System.Numerics matrix in row-vector form has exactly the memory layout GL reads as column-major.
        var mvp = world * viewProjection;
        int loc = program.Loc("mvp");
        if (loc >= 0) _uniformMatrix4(loc, 1, 0, (float*)&mvp);
        loc = program.Loc("matModel");
        if (loc >= 0) { var m = world; _uniformMatrix4(loc, 1, 0, (float*)&m); }
        loc = program.Loc("matNormal");
        if (loc >= 0)
        {
            var n = NormalMatrix(world);
            _uniformMatrix4(loc, 1, 0, (float*)&n);
        }
        foreach (var part in parts)
        {
            if (part.VaoId == 0) { RL.Raylib.DrawMesh(part, program.Material, GlSpace.ToRaylib(world)); _program = 0; _texture = 0; continue; }
            _bindVertexArray(part.VaoId);
            _drawElements(Triangles, part.TriangleCount * 3, UnsignedShort, null);
        }
    }

    /// <summary>
    /// The matrix that carries normals: the world matrix itself while it only turns and scales evenly (the shader
    /// normalises what it gives, and ignores the translation), else its inverse transposed.
    /// </summary>
    internal static Matrix4x4 NormalMatrix(in Matrix4x4 world)
    {
        if (world.IsIdentity) return world;
        var x = new Vector3(world.M11, world.M12, world.M13);
        var y = new Vector3(world.M21, world.M22, world.M23);
        var z = new Vector3(world.M31, world.M32, world.M33);
        float xx = x.LengthSquared(), yy = y.LengthSquared(), zz = z.LengthSquared();
        const float tolerance = 1e-5f;
        float scale = MathF.Max(xx, MathF.Max(yy, zz)) * tolerance;
        if (MathF.Abs(xx - yy) <= scale && MathF.Abs(yy - zz) <= scale && MathF.Abs(Vector3.Dot(x, y)) <= scale &&
            MathF.Abs(Vector3.Dot(y, z)) <= scale && MathF.Abs(Vector3.Dot(z, x)) <= scale && world.M14 == 0f && world.M24 == 0f &&
            world.M34 == 0f)
            return world;
        return Matrix4x4.Invert(world, out var inv) ? Matrix4x4.Transpose(inv) : Matrix4x4.Identity;
    }

    /// <summary>Starts a run of direct draws (Raylib's pending batch must have been drawn).</summary>
    public static void Begin()
    {
        Load();
        _bound = _available;
        _program = 0;
        _texture = uint.MaxValue;
    }

    /// <summary>Leaves GL as Raylib expects it: no vertex array, no program, no texture on unit 0.</summary>
    public static void End()
    {
        if (!_bound) return;
        _bound = false;
        _bindVertexArray(0);
        _activeTexture(Texture0);
        _bindTexture(Texture2D, 0);
        _useProgram(0);
        _program = 0;
    }
}
