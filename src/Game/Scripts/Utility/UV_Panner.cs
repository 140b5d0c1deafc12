using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Rendering;

namespace Korvane;

/// <summary>
/// Scrolls the main texture of the shared material of the renderer on its object, every physics step, to the
/// game clock times the speeds: absolute, so everything sharing the material scrolls in step, and it stands still
/// while the game is paused.
/// </summary>
public class UV_Panner : Component
{
    /// <summary>Texture offset per second along u.</summary>
    public float horizontalScrollSpeed = 0.25f;
    /// <summary>Texture offset per second along v.</summary>
    public float verticalScrollSpeed = 0.25f;

    bool scroll = true;
    MeshRenderer? _renderer;

    protected override void Start() => _renderer = GetComponent<MeshRenderer>();

    protected override void FixedUpdate()
    {
        if (!scroll) return;
        var material = (_renderer ??= GetComponent<MeshRenderer>())?.Material;
        if (material == null) return;
        float clock = (float)Time.GameTime;
        material.MainTextureOffset = new Vector2(clock * horizontalScrollSpeed, clock * verticalScrollSpeed);
    }

    /// <summary>Switches scrolling off or on again (for a trigger or a button to call).</summary>
    public void DoActivateTrigger() => scroll = !scroll;

    internal bool Scrolling => scroll;
}
