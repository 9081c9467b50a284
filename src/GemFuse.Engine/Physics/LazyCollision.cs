using System.Numerics;

namespace GemFuse.Engine.Physics;

/// <summary>Makes a side's <see cref="Collision"/> only when some component listens, and only once; fills the shared
/// one instead when there is one.</summary>
internal struct LazyCollision(ColliderState other, Vector3 point, Vector3 normal, Collision? shared)
{
    private Collision? _made;

    public Collision Get() =>
        _made ??= shared?.Set(other.Owner, other.Body?.Owner, point, normal) ?? new Collision(other.Owner, other.Body?.Owner, point, normal);
}
