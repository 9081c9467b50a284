using Jitter2.Collision.Shapes;

namespace GemFuse.Engine.Physics;

internal sealed class ColliderSphereShape(ColliderState owner, float radius) : SphereShape(radius), IColliderShape
{
    /// <summary>The collider the shape stands for now; a spare shape goes to the next collider that needs one.</summary>
    public ColliderState Owner { get; set; } = owner;
}
