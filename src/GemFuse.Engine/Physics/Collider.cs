using System.Numerics;
using GemFuse.Engine.Scenes;

namespace GemFuse.Engine.Physics;

/// <summary>
/// A shape that takes part in physics while it is enabled on an active object. It moves with the nearest enabled
/// <see cref="Rigidbody"/> on its object or an ancestor (<see cref="AttachedRigidbody"/>); without one it is static
/// and follows its own transform. Its size follows the object's lossy scale; while that makes it smaller than
/// 0.0001 units (a scale of zero, say) it has no shape: it neither touches nor is hit.
/// </summary>
/// <remarks>
/// Enabling, disabling, deactivating or destroying takes effect at once: a collider that leaves the world gets no
/// more callbacks and its overlaps end without exit calls. Changes of size, centre, trigger flag and the object's
/// layer are picked up at the next physics step or query. Main thread only.
/// </remarks>
public abstract class Collider : Component
{
    private Vector3 _center;

    private protected Collider() => State = new ColliderState(this);

    /// <summary>A trigger reports overlaps (<see cref="ITriggerEnterHandler"/>) and never pushes or is pushed.</summary>
    public bool IsTrigger
    {
        get => State.IsTrigger;
        set
        {
            if (State.IsTrigger != value)
            {
                State.IsTrigger = value;
                State.FilterChanged = true;
            }
        }
    }

    /// <summary>The shape's centre in the object's local space (so it scales and turns with the object).</summary>
    public Vector3 Center
    {
        get => _center;
        set => _center = PhysicsWorld.CheckFinite(value, nameof(value));
    }

    /// <summary>The enabled rigidbody on this object or its nearest ancestor that has one; none for a static collider
    /// and while the object is inactive.</summary>
    public Rigidbody? AttachedRigidbody => PhysicsWorld.FindRigidbody(GameObject)?.Owner;

    internal ColliderState State { get; }

    protected sealed override void OnEnable() => Host.Physics.Register(this);

    protected sealed override void OnDisable() => Host.Physics.Unregister(this);
}
