using System.Numerics;
using GemFuse.Engine.Scenes;
using Jitter2;
using Jitter2.Dynamics;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace GemFuse.Engine.Physics;

/// <summary>
/// The host's physics world: the rigidbodies and colliders of active objects, named layers with a collision matrix,
/// trigger and collision callbacks, and ray and sphere casts. Units: metres, seconds, kilograms.
/// </summary>
/// <remarks>
/// <para>The frame loop steps the world at the fixed rate, on the main thread, after the fixed updates. Each step:
/// kinematic and static colliders move to their transforms (kinematic bodies with the velocity of that move, so they
/// push free bodies), free bodies that game code moved are moved there, pending forces are applied; the engine steps
/// single-threaded; free bodies write their poses to their transforms; then the callbacks run: trigger exits,
/// trigger enters, collision exits, collision enters, each kind in the order the colliders first joined the world
/// (their creation order, for colliders that start active), to both sides. The same inputs give the same results.</para>
/// <para>Queries see every collider at its transform's current pose. Main thread only.</para>
/// </remarks>
public sealed partial class PhysicsWorld : IDisposable
{
    private readonly GameHost _host;
    private readonly World _world;
    private readonly List<ColliderState> _colliders = new(512);
    private readonly List<RigidbodyState> _rigidbodies = new(256);
    private readonly Dictionary<ulong, ColliderState> _byShapeId = new(512);
    private int _nextColliderSerial;
    private int _nextRigidbodySerial;
    private bool _disposed;

    internal PhysicsWorld(GameHost host)
    {
        _host = host;
        // Steps of 0.02 s are longer than the engine likes: two substeps keep stacks and landings stiff. One sweep
        // pass is enough to stop fast bodies at walls, at half the cost of the default four. The regular solver takes
        // contacts in the order the broad phase finds them, which follows a hash seeded anew in every process: the
        // deterministic one sorts them by shape, so a seeded run lands alike in any process.
        var filter = new ContactFilter(this);
        _world = new World
        {
            BroadPhaseFilter = filter,
            NarrowPhaseFilter = filter,
            Gravity = new Vector3(0f, -9.81f, 0f),
            SubstepCount = 2,
            CcdIterations = 1,
            SolveMode = SolveMode.Deterministic,
        };
        DefineDefaultLayers();
        _sweepFilter = AcceptCastCandidate;
        _rayFilter = AcceptCastCandidate;
    }

    /// <summary>Gravity in m/s²; default (0, -9.81, 0).</summary>
    public Vector3 Gravity
    {
        get => _world.Gravity;
        set
        {
            _world.Gravity = CheckFinite(value, nameof(value));
            foreach (var rigidbody in _rigidbodies)
            {
                if (rigidbody.IsFree)
                {
                    rigidbody.Body!.SetActivationState(true);
                }
            }
        }
    }

    /// <summary>Rigidbodies taking part now.</summary>
    public int RigidbodyCount => _rigidbodies.Count;

    /// <summary>Colliders taking part now (those of zero size included).</summary>
    public int ColliderCount => _colliders.Count;

    internal GameHost Host => _host;

    /// <summary>Frees the engine's memory. The world does nothing after this.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _world.Dispose();
    }

    /// <summary>One fixed step of <paramref name="deltaSeconds"/>, then the step's callbacks.</summary>
    internal void Step(float deltaSeconds)
    {
        if (_disposed || !float.IsFinite(deltaSeconds) || deltaSeconds <= 0f)
        {
            return;
        }

        Synchronize(deltaSeconds, forStep: true);
        _world.Step(deltaSeconds, multiThread: false);
        ReadBackFreeBodies();
        FindCollisionPairs();
        FindTriggerPairs();
        _pass++;
        DispatchEvents();
    }

    internal void Register(Collider collider)
    {
        var state = collider.State;
        if (state.IsRegistered || _disposed)
        {
            return;
        }

        if (state.Serial < 0)
        {
            state.Serial = _nextColliderSerial++;
        }

        state.IsRegistered = true;
        state.SeenLayer = int.MinValue;
        state.MovedPass = _pass;
        InsertBySerial(_colliders, state);
    }

    internal void Unregister(Collider collider)
    {
        var state = collider.State;
        if (!state.IsRegistered)
        {
            return;
        }

        state.IsRegistered = false;
        ReleaseShape(state);
        SpareShape(state);
        state.Body?.Colliders.Remove(state);
        state.Body = null;
        _colliders.Remove(state);
        PurgePairs(state);
    }

    internal void Register(Rigidbody rigidbody)
    {
        var state = rigidbody.State;
        if (state.IsRegistered || _disposed)
        {
            return;
        }

        if (state.Serial < 0)
        {
            state.Serial = _nextRigidbodySerial++;
        }

        state.IsRegistered = true;
        InsertBySerial(_rigidbodies, state);
    }

    internal void Unregister(Rigidbody rigidbody)
    {
        var state = rigidbody.State;
        if (!state.IsRegistered)
        {
            return;
        }

        state.IsRegistered = false;
        // Its colliders stay; the next sync binds them to the next rigidbody up, or makes them static.
        foreach (var collider in state.Colliders)
        {
            DetachShape(collider);
            collider.Body = null;
            collider.MovedPass = _pass;
        }

        state.Colliders.Clear();
        if (state.Body is { } body && !_disposed)
        {
            WakeNeighbours(body);
            ParkBody(body);
            state.StoredVelocity = Vector3.Zero;
            state.StoredAngularVelocity = Vector3.Zero;
        }

        state.Body = null;
        state.PendingAcceleration = Vector3.Zero;
        state.PendingVelocityChange = Vector3.Zero;
        _rigidbodies.Remove(state);
    }

    /// <summary>The nearest enabled rigidbody on <paramref name="obj"/> or its ancestors.</summary>
    internal static RigidbodyState? FindRigidbody(GameObject obj)
    {
        for (var node = obj.Transform; node is not null; node = node.Parent)
        {
            var components = node.GameObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Rigidbody rigidbody && rigidbody.State.IsRegistered)
                {
                    return rigidbody.State;
                }
            }
        }

        return null;
    }

    internal static Vector3 GetVelocity(RigidbodyState state) =>
        state.Body is { } body ? body.Velocity : state.StoredVelocity;

    internal static Vector3 GetAngularVelocity(RigidbodyState state) =>
        state.Body is { } body ? body.AngularVelocity : state.StoredAngularVelocity;

    internal static void SetVelocity(RigidbodyState state, Vector3 velocity)
    {
        if (state.IsFree && !state.Owner.IsKinematic)
        {
            state.Body!.Velocity = velocity;
            state.Body.SetActivationState(true);
        }
        else
        {
            state.StoredVelocity = velocity;
        }
    }

    internal static void SetAngularVelocity(RigidbodyState state, Vector3 angularVelocity)
    {
        if (state.IsFree && !state.Owner.IsKinematic)
        {
            state.Body!.AngularVelocity = angularVelocity;
            state.Body.SetActivationState(true);
        }
        else
        {
            state.StoredAngularVelocity = angularVelocity;
        }
    }

    internal static bool IsSleeping(RigidbodyState state) => state.Body is { } body && !body.IsActive;

    internal static Vector3 CheckFinite(Vector3 value, string paramName) =>
        float.IsFinite(value.X) && float.IsFinite(value.Y) && float.IsFinite(value.Z)
            ? value
            : throw new ArgumentOutOfRangeException(paramName, value, "The vector must be finite.");

    private static void InsertBySerial<T>(List<T> list, T entry)
        where T : PhysicsEntry
    {
        var index = list.Count;
        while (index > 0 && list[index - 1].Serial > entry.Serial)
        {
            index--;
        }

        list.Insert(index, entry);
    }

    private static void WakeNeighbours(JRigidBody body)
    {
        if (body.MotionType != MotionType.Static)
        {
            body.SetActivationState(true);
        }

        var connections = body.Connections;
        for (var i = 0; i < connections.Count; i++)
        {
            var other = connections[i];
            if (other.MotionType != MotionType.Static)
            {
                other.SetActivationState(true);
            }
        }
    }
}
