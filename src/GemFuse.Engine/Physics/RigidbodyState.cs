using System.Numerics;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace GemFuse.Engine.Physics;

/// <summary>The world's side of a <see cref="Rigidbody"/>: its engine body and what was last synchronised.</summary>
internal sealed class RigidbodyState(Rigidbody owner) : PhysicsEntry
{
    public Rigidbody Owner { get; } = owner;

    public JRigidBody? Body;

    /// <summary>The motion the engine body has now, which may lag <see cref="Rigidbody.IsKinematic"/> until the next sync.</summary>
    public bool KinematicApplied;

    /// <summary>Shapes or mass changed: the engine's mass and inertia must be set again before the body moves freely.</summary>
    public bool MassDirty;

    /// <summary>Colliders whose shapes are on this body, in the order they were bound.</summary>
    public readonly List<ColliderState> Colliders = new(2);

    /// <summary>The transform pose the body was last matched with; a different one means game code moved it.</summary>
    public Vector3 SyncedPosition;

    public Quaternion SyncedRotation = Quaternion.Identity;

    /// <summary>The engine pose after the last step, to tell whether a free body moved.</summary>
    public Vector3 BodyPosition;

    public Quaternion BodyRotation = Quaternion.Identity;

    /// <summary>Velocity change per second (continuous modes) and at once (instant modes), for the next step.</summary>
    public Vector3 PendingAcceleration;

    public Vector3 PendingVelocityChange;

    /// <summary>The velocities the body starts with when it next becomes free.</summary>
    public Vector3 StoredVelocity;

    public Vector3 StoredAngularVelocity;

    public bool IsFree => Body is not null && !KinematicApplied;
}
