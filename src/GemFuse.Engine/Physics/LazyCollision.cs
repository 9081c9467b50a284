using System.Numerics;

namespace GemFuse.Engine.Physics;

/// <summary>Makes a side's <see cref="Collision"/> only when some component listens, and only once.</summary>
internal struct LazyCollision(ColliderState other, Vector3 point, Vector3 normal)
{
    private Collision? _made;

    public Collision Get() => _made ??= new Collision(other.Owner, other.Body?.Owner, point, normal);
}
