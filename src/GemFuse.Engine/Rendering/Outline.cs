using System.Numerics;
using GemFuse.Engine.Mathematics;
using GemFuse.Engine.Scenes;

namespace GemFuse.Engine.Rendering;

/// <summary>
/// Draws an outline around the meshes of its object and its children (their <see cref="MeshRenderer"/>s), while
/// enabled and active. Data only: the backend draws it, as each mesh grown away from its own origin
/// (<see cref="Grow"/>) by <see cref="HullWidth"/>.
/// </summary>
public sealed class Outline : Component
{
    /// <summary>World units of outline per unit of <see cref="FrontDilateShift"/>.</summary>
    public const float WorldWidthPerShift = 0.028f;

    /// <summary>World units the halo of a bold outline (a shift above 1: a selection) reaches beyond its line.</summary>
    public const float BoldHaloWidth = 0.07f;

    /// <summary>The outline's colour where it is seen in front of other objects.</summary>
    public Color FrontColor { get; set; } = Color.White;

    /// <summary>How far the outline reaches beyond the silhouette: 0 hides it, 1 is the normal width, 1.5 a bold one.</summary>
    public float FrontDilateShift { get; set; } = 1f;

    /// <summary>Whether the backend draws it at all.</summary>
    public bool IsDrawn => FrontDilateShift > 0f && FrontColor.A > 0f;

    /// <summary>World units the outline reaches beyond its meshes, halo included.</summary>
    public float Reach => (FrontDilateShift * WorldWidthPerShift) + (FrontDilateShift > 1f ? BoldHaloWidth : 0f);

    /// <summary>A mesh's vertex <paramref name="position"/> pushed <paramref name="localWidth"/> of its own units away
    /// from the mesh's origin, as the outline's hull has it.</summary>
    public static Vector3 Grow(Vector3 position, float localWidth)
    {
        var length = position.Length();
        return localWidth != 0f && length > 1e-4f ? position + (position * (localWidth / length)) : position;
    }

    /// <summary>How far, in <paramref name="node"/>'s own units, a mesh there grows for a rim of
    /// <paramref name="worldWidth"/>: the width over the node's mean scale.</summary>
    public static float HullWidth(Transform node, float worldWidth)
    {
        ArgumentNullException.ThrowIfNull(node);
        var scale = node.LossyScale;
        var mean = (MathF.Abs(scale.X) + MathF.Abs(scale.Y) + MathF.Abs(scale.Z)) / 3f;
        return worldWidth / (mean > 1e-6f ? mean : 1f);
    }
}
