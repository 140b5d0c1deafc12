/*
 * Compares DirectDraw.NormalMatrix with a plainly computed inverse transpose, over named world
 * matrices and four normals each. Poses supplies the names and Pose turns each into its matrix, so
 * a name added to one must be added to the other or Pose throws.
 */
using System.Numerics;
using Korvane.Engine.Raylib.Rendering;

namespace Korvane.App.Tests;

/// <summary>The matrix the lit shader turns normals with: whatever shortcut is taken, the normals come out as the inverse transpose gives them.</summary>
public class NormalMatrixTests
{
    public static TheoryData<string> Poses => new() { "identity", "turned", "turned and scaled evenly", "mirrored", "squashed", "sheared" };

    /// <summary>
    /// The last three poses tell a wrong shortcut from a right one. Under the shear, the normal (1,
    /// 0, 0) must become (1, -0.8, 0) before normalising, while the world matrix itself would leave
    /// it unchanged.
    /// </summary>
    static Matrix4x4 Pose(string name) => name switch
    {
        "identity" => Matrix4x4.Identity,
        "turned" => Matrix4x4.CreateFromYawPitchRoll(0.7f, -0.3f, 1.1f) * Matrix4x4.CreateTranslation(40f, -2f, 7f),
        "turned and scaled evenly" => Matrix4x4.CreateScale(2.5f) * Matrix4x4.CreateRotationY(2f) * Matrix4x4.CreateTranslation(-3f, 1f, 9f),
        "mirrored" => Matrix4x4.CreateScale(-1f, 1f, 1f) * Matrix4x4.CreateRotationX(0.4f),
        "squashed" => Matrix4x4.CreateScale(1f, 0.2f, 3f) * Matrix4x4.CreateRotationZ(0.9f) * Matrix4x4.CreateTranslation(5f, 0f, 0f),
        "sheared" => new Matrix4x4(1f, 0f, 0f, 0f, 0.8f, 1f, 0f, 0f, 0f, 0f, 1f, 0f, 0f, 0f, 0f, 1f),
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void Normals_turn_as_the_inverse_transpose_turns_them(string pose)
    {
        var world = Pose(pose);
        Assert.True(Matrix4x4.Invert(world, out var inverse));
        var expected = Matrix4x4.Transpose(inverse);
        var actual = DirectDraw.NormalMatrix(world);
        foreach (var n in new[] { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, Vector3.Normalize(new Vector3(1f, -2f, 0.5f)) })
        {
            // Only direction counts: an even scale of 2.5 gives length 0.4 here and 2.5 through
            // the world matrix. A flipped sign still fails, which matters for the mirrored pose.
            var want = Vector3.Normalize(Vector3.TransformNormal(n, expected));
            var got = Vector3.Normalize(Vector3.TransformNormal(n, actual));
            Assert.True(Vector3.Distance(want, got) < 1e-4f, $"{pose}: {n} went to {got}, not {want}");
        }
    }
}
