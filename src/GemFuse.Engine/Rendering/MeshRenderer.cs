using GemFuse.Engine.Mathematics;
using GemFuse.Engine.Scenes;

namespace GemFuse.Engine.Rendering;

/// <summary>
/// Draws a <see cref="Rendering.Mesh"/> with a <see cref="Rendering.Material"/> at its object's world pose, while the
/// component is enabled and the object active. The material is used as it is, not copied: changing it changes every
/// renderer that shares it, so give a renderer its own look with <c>new Material(other)</c>. Nothing is drawn while
/// the mesh or the material is missing or the material is destroyed.
/// </summary>
public sealed class MeshRenderer : Component
{
    public Mesh? Mesh { get; set; }

    public Material? Material { get; set; }

    /// <summary>A colour this renderer multiplies into its material's colour, alpha included, without touching the
    /// material: renderers that share or copy a material can still look their own (a darker tile under its gem, a
    /// see-through plane). White leaves the material as it is; an alpha below 1 blends the mesh.</summary>
    public Color Tint { get; set; } = Color.White;

    /// <summary>Whether the mesh casts real-time shadows (when the quality settings have them on).</summary>
    public bool CastShadows { get; set; } = true;

    /// <summary>Whether real-time shadows fall on the mesh.</summary>
    public bool ReceiveShadows { get; set; } = true;
}
