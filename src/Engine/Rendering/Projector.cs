using System.Numerics;

namespace Korvane.Engine.Rendering;

public enum ProjectorBlend
{
    /// <summary>Adds the tinted image: a glow of its own colour, whatever it falls on.</summary>
    Additive,
    /// <summary>Takes light away: a soft shadow.</summary>
    Darken,
    /// <summary>
    /// Lights what it falls on, as a lamp does: adds the receiver's own colour (material, vertex colours and
    /// texture) times the tinted image, so a white line in the pool shows white and the asphalt beside it grey.
    /// Unlit receivers are left alone.
    /// </summary>
    Light,
}

/// <summary>
/// Projects its material onto the geometry inside a box along the object's forward (+Z): a neon glow or a soft
/// shadow blob on the ground under a car. The material's "_Color" tints it; its main texture, when set, is the
/// image (white is full strength), else a soft round spot. A <see cref="ProjectorBlend.Light"/> projector is a pool
/// of light (a headlight's beam on the road, a street lamp's circle): the renderer draws only the few nearest the
/// camera, each fading out toward its <see cref="MaxDistance"/>.
/// </summary>
public sealed class Projector : Component
{
    public Material? Material { get; set; }
    public ProjectorBlend Blend { get; set; } = ProjectorBlend.Additive;
    /// <summary>Half the height of the projected area, m (orthographic).</summary>
    public float OrthographicSize { get; set; } = 2f;
    /// <summary>Width over height of the projected area.</summary>
    public float AspectRatio { get; set; } = 1f;
    /// <summary>Depth range along +Z that receives the image, m.</summary>
    public float NearClipPlane { get; set; } = 0.1f;
    public float FarClipPlane { get; set; } = 3f;
    /// <summary>Layers that never receive it (bit per layer).</summary>
    public int IgnoreLayers { get; set; }
    /// <summary>An object whose whole subtree never receives it (the car a glow sits under).</summary>
    public SceneObject? IgnoreObject { get; set; }
    /// <summary>Multiplies the colour (HDR glow above 1).</summary>
    public float Intensity { get; set; } = 1f;
    /// <summary>
    /// Farthest the camera may be from the middle of the projected area for it to be drawn, m; it fades out over
    /// the last quarter of that. 0 draws it at any distance.
    /// </summary>
    public float MaxDistance { get; set; }
    /// <summary>
    /// A pool of light the renderer draws ahead of all the others, whatever their distance (the player's own
    /// headlights); the rest share what is left of the pools a frame may draw.
    /// </summary>
    public bool Important { get; set; }

    /// <summary>How much of the intensity is left with the camera at <paramref name="distance"/> m from the area's middle: 1 near, 0 past <see cref="MaxDistance"/>.</summary>
    public float DistanceFade(float distance)
    {
        if (MaxDistance <= 0f) return 1f;
        float t = Scalar.Clamp01((MaxDistance - distance) / (MaxDistance * 0.25f));
        return t * t * (3f - 2f * t);
    }

    /// <summary>Maps a world point to projector space: x, y in -1..1 across the image, z in 0..1 near to far.</summary>
    public Matrix4x4 WorldToProjector(Matrix4x4 projectorWorld)
    {
        Matrix4x4.Invert(RemoveScale(projectorWorld), out var inv);
        float h = MathF.Max(1e-4f, OrthographicSize), w = h * MathF.Max(1e-4f, AspectRatio);
        float depth = MathF.Max(1e-4f, FarClipPlane - NearClipPlane);
        var toBox = Matrix4x4.CreateTranslation(0, 0, -NearClipPlane) * Matrix4x4.CreateScale(1f / w, 1f / h, 1f / depth);
        return inv * toBox;
    }

    static Matrix4x4 RemoveScale(Matrix4x4 m)
    {
        Matrix4x4.Decompose(m, out _, out var r, out var t);
        return Matrix4x4.CreateFromQuaternion(r) * Matrix4x4.CreateTranslation(t);
    }
}

/// <summary>
/// A component that gives the renderer a pose for its object to draw at instead of the transform (a rigid body
/// interpolated between physics steps). The pose applies to the object's whole subtree.
/// </summary>
public interface IInterpolatedPose
{
    /// <summary>The world pose to draw this frame; false to draw the transform as it is.</summary>
    bool TryGetRenderPose(out Vector3 position, out Quaternion rotation);
}
