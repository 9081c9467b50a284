namespace GemFuse.Engine.Rendering;

/// <summary>Renderer switches the game may change at run time.</summary>
public sealed class QualitySettings
{
    /// <summary>Whether real-time shadows are drawn.</summary>
    public bool ShadowsEnabled { get; set; } = true;
}
