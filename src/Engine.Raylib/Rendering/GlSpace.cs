using System.Numerics;

namespace Korvane.Engine.Raylib.Rendering;

/// <summary>
/// The one place where the game's left-handed world (+Z forward) meets GL's right-handed eye space (-Z forward):
/// the view matrix mirrors Z, so every world-space value reaches the shaders in the game's own axes. Mirroring keeps
/// screen positions, so triangles the game winds clockwise stay clockwise on screen, where GL calls them back
/// faces: the 3D passes cull GL's front faces instead (and gl_FrontFacing reads inverted).
/// Matrices here are System.Numerics (row vectors); <see cref="ToRaylib"/> gives Raylib's column-vector form.
/// </summary>
internal static class GlSpace
{
    static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>Raylib's culling value that drops the game's back faces (the 3D passes).</summary>
    public const int CullGameBackFaces = 0; // RL_CULL_FACE_FRONT

    /// <summary>Raylib's culling value that drops the game's front faces (the shadow pass draws far sides only).</summary>
    public const int CullGameFrontFaces = 1; // RL_CULL_FACE_BACK

    /// <summary>Raylib's usual culling, restored for 2D drawing.</summary>
    public const int CullDefault = 1; // RL_CULL_FACE_BACK

    /// <summary>World to GL eye space for a camera at a pose in the game's world.</summary>
    public static Matrix4x4 View(Vector3 position, Quaternion rotation)
    {
        var world = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        Matrix4x4.Invert(world, out var view);
        return view * MirrorZ;
    }

    /// <summary>GL perspective projection (depth -1..1), vertical field of view in degrees.</summary>
    public static Matrix4x4 Perspective(float fovDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovDegrees * MathF.PI / 360f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2f * far * near / (near - far), 0);
    }

    /// <summary>GL orthographic projection of a box around the eye (depth -1..1).</summary>
    public static Matrix4x4 Orthographic(float halfWidth, float halfHeight, float near, float far) => new(
        1f / halfWidth, 0, 0, 0,
        0, 1f / halfHeight, 0, 0,
        0, 0, -2f / (far - near), 0,
        0, 0, -(far + near) / (far - near), 1);

    public static Matrix4x4 ToRaylib(Matrix4x4 m) => Matrix4x4.Transpose(m);
}

/// <summary>Six planes of a view-projection, for sphere tests.</summary>
internal struct Frustum
{
    Vector4 _l, _r, _b, _t, _n, _f;

    public static Frustum From(Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new Frustum
        {
            _l = Norm(c4 + c1), _r = Norm(c4 - c1), _b = Norm(c4 + c2),
            _t = Norm(c4 - c2), _n = Norm(c4 + c3), _f = Norm(c4 - c3),
        };
    }

    static Vector4 Norm(Vector4 p) => p / new Vector3(p.X, p.Y, p.Z).Length();

    public readonly bool Sees(Vector3 c, float r) =>
        D(_l, c) > -r && D(_r, c) > -r && D(_b, c) > -r && D(_t, c) > -r && D(_n, c) > -r && D(_f, c) > -r;

    /// <summary>Whether a world box may be in view: for each plane, the box corner farthest inside it must be inside.</summary>
    public readonly bool SeesBox(Vector3 min, Vector3 max) =>
        Inside(_l, min, max) && Inside(_r, min, max) && Inside(_b, min, max) && Inside(_t, min, max) && Inside(_n, min, max) && Inside(_f, min, max);

    static bool Inside(Vector4 p, Vector3 min, Vector3 max) =>
        D(p, new Vector3(p.X >= 0 ? max.X : min.X, p.Y >= 0 ? max.Y : min.Y, p.Z >= 0 ? max.Z : min.Z)) >= 0f;

    static float D(Vector4 p, Vector3 c) => p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W;
}
