using GemFuse.Engine.Mathematics;
using GemFuse.Engine.Scenes;

namespace GemFuse.Engine.UI;

/// <summary>A drawn user-interface element with a colour: images and text labels.</summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether a pointer click on this element's rectangle reaches the element.</summary>
    public bool RaycastTarget { get; set; } = true;
}
