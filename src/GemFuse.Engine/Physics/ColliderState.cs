using System.Numerics;
using Jitter2.Collision.Shapes;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace GemFuse.Engine.Physics;

/// <summary>The world's side of a <see cref="Collider"/>: its physics-engine shape and where that shape sits.</summary>
internal sealed class ColliderState(Collider owner) : PhysicsEntry
{
    public Collider Owner { get; } = owner;

    /// <summary>Mirrors <see cref="Collider.IsTrigger"/>; read by the contact filter during a step.</summary>
    public bool IsTrigger;

    /// <summary>The layer the filter uses: the object's layer, or 0 when that is out of range.</summary>
    public int Layer;

    /// <summary>The object's layer as last seen, to notice changes.</summary>
    public int SeenLayer = int.MinValue;

    /// <summary>Trigger flag or layer changed: contacts kept by the engine must be dropped.</summary>
    public bool FilterChanged;

    /// <summary>The rigidbody the collider moves with; none for a static collider.</summary>
    public RigidbodyState? Body;

    /// <summary>The collider's own body while it is static.</summary>
    public JRigidBody? StaticBody;

    public Vector3 StaticPosition;

    public Quaternion StaticRotation = Quaternion.Identity;

    /// <summary>The shape given to the engine: the plain sphere or box, or <see cref="Inner"/> placed by an offset.</summary>
    public RigidBodyShape? Shape;

    public RigidBodyShape? Inner;

    public bool IsWrapped;

    /// <summary><see cref="Shape"/> is on a body in the world (false while the collider's size is zero).</summary>
    public bool IsAttached;

    /// <summary>World-sized radius (spheres) or full size (boxes), as last given to the engine.</summary>
    public float Radius;

    public Vector3 Size;

    /// <summary>Where the shape sits in its body's frame.</summary>
    public Vector3 LocalOffset;

    public Quaternion LocalRotation = Quaternion.Identity;

    /// <summary>The overlap pass in which the collider last moved or changed; pairs of two unmoved colliders keep
    /// their last answer.</summary>
    public int MovedPass;

    public bool IsSphere => Owner is SphereCollider;

    /// <summary>The engine body the shape is on, if it is on one.</summary>
    public JRigidBody? AttachedBody => IsAttached ? Shape!.RigidBody : null;

    /// <summary>The attached shape's centre and rotation in the world, at its body's current pose.</summary>
    public void GetWorldPose(out Vector3 center, out Quaternion rotation)
    {
        var body = Shape!.RigidBody;
        Vector3 position = body.Position;
        Quaternion orientation = body.Orientation;
        center = position + Vector3.Transform(LocalOffset, orientation);
        rotation = orientation * LocalRotation;
    }
}
