using Jitter2.Collision.Shapes;

namespace GemFuse.Engine.Physics;

internal sealed class ColliderSphereShape(ColliderState owner, float radius) : SphereShape(radius), IColliderShape
{
    public ColliderState Owner { get; } = owner;
}
