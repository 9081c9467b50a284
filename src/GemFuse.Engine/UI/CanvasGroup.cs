using GemFuse.Engine.Scenes;

namespace GemFuse.Engine.UI;

/// <summary>Alpha and input flags for an element and everything under it.</summary>
public sealed class CanvasGroup : Component
{
    public float Alpha { get; set; } = 1f;

    public bool Interactable { get; set; } = true;

    /// <summary>Whether the element tree catches pointer clicks; when off, clicks pass through to what lies below.</summary>
    public bool BlocksRaycasts { get; set; } = true;
}
