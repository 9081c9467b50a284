using System.Numerics;
using GemFuse.Engine.Scenes;

namespace GemFuse.Engine.Physics;

/// <summary>What a ray or sphere cast met first. Only meaningful when the cast returned true.</summary>
public readonly struct RaycastHit
{
    private readonly Collider? _collider;

    internal RaycastHit(Collider collider, Vector3 point, Vector3 normal, float distance)
    {
        _collider = collider;
        Point = point;
        Normal = normal;
        Distance = distance;
    }

    /// <summary>The collider that was hit.</summary>
    /// <exception cref="InvalidOperationException">This value is not the result of a hit.</exception>
    public Collider Collider => _collider ?? throw new InvalidOperationException("This cast hit nothing.");

    public Transform Transform => Collider.Transform;

    /// <summary>The hit collider's rigidbody; none for a static collider.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    /// <summary>The world point where the cast touched the collider.</summary>
    public Vector3 Point { get; }

    /// <summary>The hit surface's unit normal, pointing back toward the cast.</summary>
    public Vector3 Normal { get; }

    /// <summary>How far along the cast direction the ray (or the sphere's centre) travelled before the hit, in world
    /// units; 0 when the sphere overlapped the collider from the start.</summary>
    public float Distance { get; }
}
