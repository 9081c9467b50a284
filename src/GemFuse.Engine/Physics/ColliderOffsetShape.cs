using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace GemFuse.Engine.Physics;

/// <summary>A collider's shape placed away from its body's origin: an off-centre collider, or one on a child object
/// of the rigidbody.</summary>
internal sealed class ColliderOffsetShape(ColliderState owner, RigidBodyShape inner, JVector translation, JMatrix rotation)
    : TransformedShape(inner, translation, rotation), IColliderShape
{
    /// <summary>The collider the shape stands for now; a spare shape goes to the next collider that needs one.</summary>
    public ColliderState Owner { get; set; } = owner;

    /// <summary>The sphere or box that is placed.</summary>
    public RigidBodyShape Inner { get; } = inner;
}
