namespace Korvane.Engine.Rendering;

/// <summary>Holds the mesh a <see cref="MeshRenderer"/> draws.</summary>
public sealed class MeshFilter : Component
{
    public Mesh? Mesh { get; set; }
}

/// <summary>Draws the object's <see cref="MeshFilter"/> mesh with one material per sub-mesh.</summary>
public sealed class MeshRenderer : Component
{
    public Material[] Materials { get; set; } = Array.Empty<Material>();

    /// <summary>First material; setting it replaces the first slot.</summary>
    public Material? Material
    {
        get => Materials.Length > 0 ? Materials[0] : null;
        set
        {
            if (value == null) { Materials = Array.Empty<Material>(); return; }
            if (Materials.Length == 0) Materials = new[] { value };
            else Materials[0] = value;
        }
    }

    public bool CastShadows { get; set; } = true;
    public bool ReceiveShadows { get; set; } = true;

    /// <summary>
    /// A simpler stand-in for the filter's mesh, drawn with the same materials wherever the camera is more than
    /// <see cref="FarDistance"/> from the nearest point of what is drawn; null always draws the full mesh. The
    /// stand-in also casts the renderer's shadow at every distance, so it should keep the full mesh's outline.
    /// </summary>
    public Mesh? FarMesh { get; set; }

    /// <summary>How far the camera must be from the nearest point of the drawn bounds for <see cref="FarMesh"/>, m.</summary>
    public float FarDistance { get; set; } = 150f;

    /// <summary>
    /// A lighter version of the filter's mesh for the middle distance: drawn from <see cref="MidDistance"/> out to
    /// <see cref="FarDistance"/> (or beyond, with no far mesh); null keeps the full mesh there. Shadows are not cast
    /// from it.
    /// </summary>
    public Mesh? MidMesh { get; set; }

    /// <summary>How far the camera must be from the nearest point of the drawn bounds for <see cref="MidMesh"/>, m.</summary>
    public float MidDistance { get; set; } = 50f;

    /// <summary>Whether any camera saw it last frame (kept by the renderer).</summary>
    public bool IsVisible { get; private set; }

    /// <summary>The backend's renderer reports whether any camera saw this renderer this frame; a change tells the object's components.</summary>
    public void ReportVisible(bool visible)
    {
        if (visible == IsVisible) return;
        IsVisible = visible;
        foreach (var c in Owner.Components)
        {
            if ((c.Callbacks & ComponentCallbacks.Visibility) == 0 || !c.IsActiveAndEnabled) continue;
            try { if (visible) c.OnBecameVisible(); else c.OnBecameInvisible(); }
            catch (Exception e) { Runtime.ReportException(c, e); }
        }
    }
}

public enum LightType { Directional, Point, Spot }
public enum ShadowType { None, Hard, Soft }
public enum ShadowResolution { Low, Medium, High }

public sealed class Light : Component
{
    public LightType Type { get; set; } = LightType.Point;
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;
    /// <summary>Point and spot reach, m.</summary>
    public float Range { get; set; } = 10f;
    /// <summary>Spot cone, degrees.</summary>
    public float SpotAngle { get; set; } = 30f;
    public ShadowType Shadows { get; set; } = ShadowType.None;
    public ShadowResolution ShadowResolution { get; set; } = ShadowResolution.Medium;
    /// <summary>
    /// An object whose whole subtree this light never lights (point and spot): the car a lamp is mounted on, whose
    /// own glow is the lamp's emissive material.
    /// </summary>
    public SceneObject? IgnoreObject { get; set; }
}

public enum RenderingPath { Forward, Deferred }

/// <summary>What a camera clears before it draws.</summary>
public enum CameraClearFlags { Skybox, SolidColor, DepthOnly, Nothing }

public sealed class Camera : Component
{
    /// <summary>Vertical field of view, degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    /// <summary>m.</summary>
    public float NearClipPlane { get; set; } = 0.1f;
    /// <summary>m.</summary>
    public float FarClipPlane { get; set; } = 1000f;
    /// <summary>Lower depth draws first.</summary>
    public float Depth { get; set; }
    /// <summary>Per-layer cull distances in metres; 0 means use the far plane.</summary>
    public float[] LayerCullDistances { get; set; } = new float[32];
    /// <summary>Layers drawn (bit per layer).</summary>
    public int CullingMask { get; set; } = -1;
    public RenderingPath RenderingPath { get; set; } = RenderingPath.Forward;
    public Color BackgroundColor { get; set; } = Color.FromHex(0x87A8C8);
    /// <summary>A camera drawn over another (higher depth) usually clears depth only.</summary>
    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.Skybox;
}
