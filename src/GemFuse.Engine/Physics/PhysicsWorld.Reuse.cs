using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace GemFuse.Engine.Physics;

public sealed partial class PhysicsWorld
{
    // Objects come and go all through play (gems, chain links): an engine body or shape made for each would be
    // garbage every move. Bodies that leave stay in the engine as empty sleeping static bodies, which cost a step
    // nothing, and shapes wait off any body, until the next object takes them.
    private readonly Stack<JRigidBody> _spareBodies = new(64);
    private readonly Stack<ColliderSphereShape> _spareSpheres = new(64);
    private readonly Stack<ColliderBoxShape> _spareBoxes = new(64);
    private readonly Stack<ColliderOffsetShape> _spareOffsetSpheres = new(16);
    private readonly Stack<ColliderOffsetShape> _spareOffsetBoxes = new(64);

    /// <summary>An engine body without shapes, at rest: a spare one, or a new one.</summary>
    private JRigidBody TakeBody() => _spareBodies.TryPop(out var body) ? body : _world.CreateRigidBody();

    /// <summary>Keeps a body whose shapes are all off for the next object, asleep and out of every contact.</summary>
    private void ParkBody(JRigidBody body)
    {
        if (body.MotionType != MotionType.Static)
        {
            body.ClearContactCache();

            // Going static also clears the velocities.
            body.MotionType = MotionType.Static;
        }

        _spareBodies.Push(body);
    }

    /// <summary>Gives the collider a shape of its kind and size: a spare one, or a new one.</summary>
    private static void CreateShape(PhysicsWorld world, ColliderState state, bool wrapped, float radius, Vector3 size, Vector3 offset, Quaternion localRotation)
    {
        if (wrapped)
        {
            var rotation = state.IsSphere ? JMatrix.Identity : JMatrix.CreateFromQuaternion(localRotation);
            var spares = state.IsSphere ? world._spareOffsetSpheres : world._spareOffsetBoxes;
            if (spares.TryPop(out var placed))
            {
                placed.Owner = state;
                SetSize(placed.Inner, radius, size);
                placed.Translation = offset;
                placed.Transformation = rotation;
            }
            else
            {
                RigidBodyShape inner = state.IsSphere ? new SphereShape(radius) : new BoxShape(size);
                placed = new ColliderOffsetShape(state, inner, offset, rotation);
            }

            state.Inner = placed.Inner;
            state.Shape = placed;
        }
        else if (state.IsSphere)
        {
            if (world._spareSpheres.TryPop(out var sphere))
            {
                sphere.Owner = state;
                sphere.Radius = radius;
            }

            state.Inner = null;
            state.Shape = sphere ?? new ColliderSphereShape(state, radius);
        }
        else
        {
            if (world._spareBoxes.TryPop(out var box))
            {
                box.Owner = state;
                box.Size = size;
            }

            state.Inner = null;
            state.Shape = box ?? new ColliderBoxShape(state, size);
        }

        state.IsWrapped = wrapped;
        state.Radius = radius;
        state.Size = size;
        state.LocalOffset = offset;
        state.LocalRotation = localRotation;
    }

    /// <summary>Takes the collider's shape, which must be off every body, for the next collider of its kind.</summary>
    private void SpareShape(ColliderState state)
    {
        switch (state.Shape)
        {
            case null:
                return;
            case ColliderSphereShape sphere:
                _spareSpheres.Push(sphere);
                break;
            case ColliderBoxShape box:
                _spareBoxes.Push(box);
                break;
            case ColliderOffsetShape placed:
                (placed.Inner is SphereShape ? _spareOffsetSpheres : _spareOffsetBoxes).Push(placed);
                break;
        }

        state.Shape = null;
        state.Inner = null;
    }

    private static void SetSize(RigidBodyShape geometry, float radius, Vector3 size)
    {
        if (geometry is SphereShape sphere)
        {
            sphere.Radius = radius;
        }
        else
        {
            ((BoxShape)geometry).Size = size;
        }
    }
}
