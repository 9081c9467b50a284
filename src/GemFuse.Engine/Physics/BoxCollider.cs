using System.Numerics;

namespace GemFuse.Engine.Physics;

/// <summary>A box collider, turned with its object.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    /// <summary>The full edge lengths in the object's local units; default (1, 1, 1).</summary>
    public Vector3 Size
    {
        get => _size;
        set => _size = float.IsFinite(value.X) && float.IsFinite(value.Y) && float.IsFinite(value.Z) &&
                       value.X >= 0f && value.Y >= 0f && value.Z >= 0f
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "A box's size must be finite and at least zero on every axis.");
    }
}
