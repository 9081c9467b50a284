using GemFuse.Engine.Mathematics;
using GemFuse.Engine.Scenes;

namespace GemFuse.Engine.Rendering;

/// <summary>
/// Draws an outline around the meshes of its object and its children (their <see cref="MeshRenderer"/>s), while
/// enabled and active. Data only: the backend draws it.
/// </summary>
public sealed class Outline : Component
{
    /// <summary>The outline's colour where it is seen in front of other objects.</summary>
    public Color FrontColor { get; set; } = Color.White;

    /// <summary>How far the outline reaches beyond the silhouette: 0 hides it, 1 is the normal width, 1.5 a bold one.</summary>
    public float FrontDilateShift { get; set; } = 1f;
}
