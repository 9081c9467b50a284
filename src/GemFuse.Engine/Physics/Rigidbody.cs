using System.Numerics;
using GemFuse.Engine.Scenes;

namespace GemFuse.Engine.Physics;

/// <summary>
/// Makes its object a body: free (moved by gravity, forces and contacts, its pose written to the transform after every
/// physics step) or kinematic (following its transform, pushing free bodies out of the way). Colliders on the object
/// and on its descendants without a nearer rigidbody move with it. Units: metres, seconds, kilograms; angular
/// velocity in radians per second.
/// </summary>
/// <remarks>
/// The body takes part while the component is enabled on an active object. Switches (<see cref="IsKinematic"/>,
/// <see cref="UseGravity"/>, mass, drag) take effect at the next physics step. A free body whose transform game code
/// moves is moved there before the next step. Main thread only.
/// </remarks>
public sealed class Rigidbody : Component
{
    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;

    public Rigidbody() => State = new RigidbodyState(this);

    /// <summary>A kinematic body follows its transform and ignores forces; turning this off frees the body at rest.</summary>
    public bool IsKinematic { get; set; }

    public bool UseGravity { get; set; } = true;

    /// <summary>Mass in kilograms, greater than zero; default 1.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!float.IsFinite(value) || value <= 0f)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A body's mass must be a finite number greater than zero.");
            }

            _mass = value;
            State.MassDirty = true;
        }
    }

    /// <summary>Linear drag per second, at least zero; default 0 (none).</summary>
    public float Drag
    {
        get => _drag;
        set => _drag = CheckDrag(value);
    }

    /// <summary>Angular drag per second, at least zero; default 0.05.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set => _angularDrag = CheckDrag(value);
    }

    /// <summary>Sweeps a free body's motion during each step so a fast body stops at thin walls instead of passing
    /// through them; default on.</summary>
    public bool ContinuousCollisionDetection { get; set; } = true;

    /// <summary>World velocity in m/s. For a kinematic body, the velocity of its last followed move; setting it on a
    /// kinematic body gives the speed it starts with once freed.</summary>
    public Vector3 Velocity
    {
        get => PhysicsWorld.GetVelocity(State);
        set => PhysicsWorld.SetVelocity(State, PhysicsWorld.CheckFinite(value, nameof(value)));
    }

    /// <summary>World angular velocity in radians per second (axis times speed).</summary>
    public Vector3 AngularVelocity
    {
        get => PhysicsWorld.GetAngularVelocity(State);
        set => PhysicsWorld.SetAngularVelocity(State, PhysicsWorld.CheckFinite(value, nameof(value)));
    }

    /// <summary>True while the physics engine rests the body because it has stopped moving.</summary>
    public bool IsSleeping => PhysicsWorld.IsSleeping(State);

    internal RigidbodyState State { get; }

    /// <summary>
    /// Pushes a free body at its centre of mass, at the next physics step. Kinematic bodies ignore it; forces pending
    /// when a body becomes kinematic or leaves the world are dropped.
    /// </summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        PhysicsWorld.CheckFinite(force, nameof(force));
        switch (mode)
        {
            case ForceMode.Force:
                State.PendingAcceleration += force / _mass;
                break;
            case ForceMode.Acceleration:
                State.PendingAcceleration += force;
                break;
            case ForceMode.Impulse:
                State.PendingVelocityChange += force / _mass;
                break;
            case ForceMode.VelocityChange:
                State.PendingVelocityChange += force;
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(mode), mode, "Unknown force mode.");
        }
    }

    protected override void OnEnable() => Host.Physics.Register(this);

    protected override void OnDisable() => Host.Physics.Unregister(this);

    private static float CheckDrag(float value) => float.IsFinite(value) && value >= 0f
        ? value
        : throw new ArgumentOutOfRangeException(nameof(value), value, "Drag must be a finite number of at least zero.");
}
