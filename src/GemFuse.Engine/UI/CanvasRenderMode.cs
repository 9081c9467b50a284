namespace GemFuse.Engine.UI;

/// <summary>Where a canvas is drawn.</summary>
public enum CanvasRenderMode
{
    /// <summary>Over the whole window, on top of the 3D scene; canvas units scale to pixels by the reference resolution.</summary>
    ScreenSpaceOverlay = 0,

    /// <summary>A flat panel in the 3D scene: canvas units map through the canvas object's transform into world units.</summary>
    WorldSpace = 1,
}
