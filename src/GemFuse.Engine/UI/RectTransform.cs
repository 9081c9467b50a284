using System.Numerics;
using GemFuse.Engine.Scenes;

namespace GemFuse.Engine.UI;

/// <summary>
/// The rectangle of a user-interface element, laid out inside its parent's rectangle by anchors, pivot, anchored
/// position and size delta, in canvas units. The object's <see cref="Transform.LocalScale"/> scales it about the pivot.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>The pivot's offset from the anchors' reference point, in canvas units.</summary>
    public Vector2 AnchoredPosition { get; set; }

    /// <summary>The size beyond the distance between the anchors, in canvas units.</summary>
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);
}
