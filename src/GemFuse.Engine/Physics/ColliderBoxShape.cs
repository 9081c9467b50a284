using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace GemFuse.Engine.Physics;

internal sealed class ColliderBoxShape(ColliderState owner, JVector size) : BoxShape(size), IColliderShape
{
    /// <summary>The collider the shape stands for now; a spare shape goes to the next collider that needs one.</summary>
    public ColliderState Owner { get; set; } = owner;
}
