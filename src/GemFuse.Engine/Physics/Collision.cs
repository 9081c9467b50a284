using System.Numerics;
using GemFuse.Engine.Scenes;

namespace GemFuse.Engine.Physics;

/// <summary>
/// One side's view of a contact between two solid colliders: the other collider, its object and rigidbody, and where
/// they touch. Made for one callback, or, while <see cref="PhysicsWorld.ReusesCollisions"/> is on, the world's one
/// object filled anew for each callback (so read it during the callback); the values are those of the step that
/// reported it.
/// </summary>
public sealed class Collision
{
    internal Collision(Collider collider, Rigidbody? rigidbody, Vector3 contactPoint, Vector3 contactNormal) =>
        Set(collider, rigidbody, contactPoint, contactNormal);

    /// <summary>The other collider.</summary>
    public Collider Collider { get; private set; } = null!;

    /// <summary>The other collider's object.</summary>
    public GameObject GameObject => Collider.GameObject;

    public Transform Transform => Collider.Transform;

    /// <summary>The other collider's rigidbody; none for a static collider.</summary>
    public Rigidbody? Rigidbody { get; private set; }

    /// <summary>A world point where the two touch (for an exit: where they last touched).</summary>
    public Vector3 ContactPoint { get; private set; }

    /// <summary>Unit vector at the contact pointing from the other collider toward the receiving one.</summary>
    public Vector3 ContactNormal { get; private set; }

    internal Collision Set(Collider collider, Rigidbody? rigidbody, Vector3 contactPoint, Vector3 contactNormal)
    {
        Collider = collider;
        Rigidbody = rigidbody;
        ContactPoint = contactPoint;
        ContactNormal = contactNormal;
        return this;
    }
}
