namespace Korvane.Engine.Raylib;

/// <summary>
/// Running totals of what the renderer handed to GL since the window opened: draws, triangles and vertices, with the shadow
/// pass counted apart. A software rasteriser's frame time follows these closely, and unlike time they do not
/// depend on how busy the machine is.
/// </summary>
public sealed class RenderStats
{
    public long Frames { get; internal set; }
    /// <summary>Mesh draws and their triangles in the camera passes (opaque, projectors, transparent).</summary>
    public long Draws { get; internal set; }
    public long Triangles { get; internal set; }
    /// <summary>Vertices of the meshes drawn: about what the vertex stage ran for.</summary>
    public long Vertices { get; internal set; }
    /// <summary>Mesh draws and their triangles into the sun's shadow map.</summary>
    public long ShadowDraws { get; internal set; }
    public long ShadowTriangles { get; internal set; }
    public long ShadowVertices { get; internal set; }
    /// <summary>Pools of light drawn (each camera pass counts its own).</summary>
    public long Pools { get; internal set; }

    /// <summary>Stopwatch ticks spent walking the scenes for what to draw, and the objects the walks visited.</summary>
    public long CollectTicks { get; internal set; }
    public long WalkedObjects { get; internal set; }

    /// <summary>When set, every eighth frame waits for the GPU around the anti-aliasing and motion blur passes and
    /// adds their time here (in stopwatch ticks): a benchmark's figure, it slows the frames it times.</summary>
    public bool TimePasses { get; set; }
    public long TimedFrames { get; internal set; }
    public long AntialiasingTicks { get; internal set; }
    public long MotionBlurTicks { get; internal set; }
    /// <summary>The same for the reflection passes, over the frames they were timed on.</summary>
    public long ReflectionTicks { get; internal set; }
    public long ReflectionTimedFrames { get; internal set; }
}
