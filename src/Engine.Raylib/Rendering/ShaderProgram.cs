/*
 * Wraps one compiled shader so that meshes can be drawn through it and its uniforms set by name.
 * The constructor compiles the sources and puts the shader into a material. After that, the
 * setters resolve names through a shared location cache and skip uniforms the program lacks, so
 * callers can set the same values on differently compiled variants.
 */
using System.Numerics;
using Raylib_cs;
using RlMaterial = Raylib_cs.Material;

namespace Korvane.Engine.Raylib.Rendering;

/// <summary>A compiled shader with a Raylib material to draw meshes through it, and cached uniform locations.</summary>
internal unsafe class ShaderProgram : IDisposable
{
    readonly Dictionary<string, int> _locations = new(StringComparer.Ordinal);

    public ShaderProgram(string vertex, string fragment)
    {
        Shader = Raylib_cs.Raylib.LoadShaderFromMemory(vertex, fragment);
        // On a failed compile raylib can hand back its default shader, so a non-zero id alone does
        // not prove success.
        if (Shader.Id == 0 || Shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("A renderer shader did not compile (see the GL log above)");
        Material = Raylib_cs.Raylib.LoadMaterialDefault();
        Material.Shader = Shader;
    }

    public Shader Shader { get; }
    /// <summary>
    /// A field, not a property, so that its members can be assigned in place.
    /// </summary>
    public RlMaterial Material;

    public int Loc(string name)
    {
        if (!_locations.TryGetValue(name, out int loc))
        {
            loc = Raylib_cs.Raylib.GetShaderLocation(Shader, name);
            // A missing uniform's -1 is cached too, so it is looked up only once.
            _locations[name] = loc;
        }
        return loc;
    }

    public void Set(string name, float v) { int l = Loc(name); if (l >= 0) Raylib_cs.Raylib.SetShaderValue(Shader, l, v, ShaderUniformDataType.Float); }
    public void Set(string name, int v) { int l = Loc(name); if (l >= 0) Raylib_cs.Raylib.SetShaderValue(Shader, l, v, ShaderUniformDataType.Int); }
    public void Set(string name, Vector2 v) { int l = Loc(name); if (l >= 0) Raylib_cs.Raylib.SetShaderValue(Shader, l, v, ShaderUniformDataType.Vec2); }
    public void Set(string name, Vector3 v) { int l = Loc(name); if (l >= 0) Raylib_cs.Raylib.SetShaderValue(Shader, l, v, ShaderUniformDataType.Vec3); }
    public void Set(string name, Vector4 v) { int l = Loc(name); if (l >= 0) Raylib_cs.Raylib.SetShaderValue(Shader, l, v, ShaderUniformDataType.Vec4); }
    /// <summary>
    /// Alpha is dropped: the uniform must be a vec3.
    /// </summary>
    public void Set(string name, Korvane.Engine.Rendering.Color c) => Set(name, new Vector3(c.R, c.G, c.B));

    /// <summary>Sets a matrix given in row-vector form.</summary>
    public void SetMatrix(string name, Matrix4x4 rowVector)
    {
        int l = Loc(name);
        if (l >= 0) Raylib_cs.Raylib.SetShaderValueMatrix(Shader, l, GlSpace.ToRaylib(rowVector));
    }

    public void SetArray(string name, Vector4[] values, int count)
    {
        int l = Loc(name);
        // The count is in vectors, not floats: 3 uploads 12 floats. Zero leaves the earlier values
        // in place.
        if (l >= 0 && count > 0) Raylib_cs.Raylib.SetShaderValueV(Shader, l, values, ShaderUniformDataType.Vec4, count);
    }

    public void SetTexture(Texture2D texture) => Material.Maps[0].Texture = texture;

    public virtual void Dispose()
    {
        // The texture is only detached here, not unloaded.
        Material.Maps[0].Texture = default;
        Raylib_cs.Raylib.UnloadShader(Shader);
    }
}
