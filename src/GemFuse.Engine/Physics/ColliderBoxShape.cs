using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace GemFuse.Engine.Physics;

internal sealed class ColliderBoxShape(ColliderState owner, JVector size) : BoxShape(size), IColliderShape
{
    public ColliderState Owner { get; } = owner;
}
