/*
 * Keeps the engine's bodies and shapes in agreement with the game's components and transforms, in
 * both directions. Synchronize carries changes in: bodies first, then colliders, then mass and
 * poses, because a collider needs its body to exist and may leave that body's mass out of date.
 * ReadBackFreeBodies carries the poses the engine computed back out to the transforms. The state
 * objects remember the values last applied, so unchanged objects cost little more than
 * comparisons, and a collider's MovedPass is stamped with _pass when its shape, place, body or
 * filter changes.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace GemFuse.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>Below this radius or edge length a collider has no shape: zero scale must not reach the engine.</summary>
    internal const float MinimumShapeSize = 1e-4f;

    // Offsets of colliders on child objects are recomputed from transforms every step; rounding noise below this is
    // not a change worth rebuilding mass and bounds for.
    private const float OffsetTolerance = 1e-5f;

    // A kinematic body this close to its transform counts as there, so still bodies get zero velocity and can sleep.
    private const float FollowTolerance = 1e-6f;

    /// <summary>
    /// Copied into a collider's MovedPass to mark it as changed during the current pass.
    /// </summary>
    private int _pass = 1;

    /// <summary>
    /// Brings the engine up to date with the components: bodies and their switches, which body each collider is on,
    /// shape sizes and places, and poses. For a step, kinematic bodies get the velocity that carries them to their
    /// transforms and pending forces are applied; for a query, they are put there directly.
    /// </summary>
    private void Synchronize(float deltaSeconds, bool forStep)
    {
        // Pairs already touching keep their contacts until these are dropped, so a change in the
        // layer matrix would otherwise not reach them.
        if (_matrixChanged)
        {
            _matrixChanged = false;
            DropAllContacts();
        }

        // Must run before the colliders: SyncCollider attaches shapes to owner.Body and relies on
        // it being set.
        foreach (var rigidbody in _rigidbodies)
        {
            SyncBodySettings(rigidbody, deltaSeconds);
        }

        foreach (var collider in _colliders)
        {
            SyncCollider(collider);
        }

        // Runs last because SyncCollider may have set MassDirty. Mass is then computed once per
        // body, however many of its colliders changed. While IsFree is false the flag stays set,
        // so the mass is applied once the body is free.
        foreach (var rigidbody in _rigidbodies)
        {
            if (rigidbody.MassDirty && rigidbody.IsFree)
            {
                rigidbody.MassDirty = false;
                rigidbody.Body!.SetMassInertia(rigidbody.Owner.Mass);
            }

            SyncBodyPose(rigidbody, deltaSeconds, forStep);
        }
    }

    private void SyncBodySettings(RigidbodyState state, float deltaSeconds)
    {
        var owner = state.Owner;
        var body = state.Body;
        if (body is null)
        {
            body = TakeBody();
            state.Body = body;
            var transform = owner.Transform;
            var position = transform.Position;
            var rotation = transform.Rotation;
            body.Position = position;
            body.Orientation = rotation;
            state.SyncedPosition = position;
            state.SyncedRotation = rotation;
            state.BodyPosition = position;
            state.BodyRotation = rotation;
            // Deliberately the opposite of the wanted value, so the switch below runs for a body
            // just taken. It has to: a spare body comes back static and needs its motion type set.
            state.KinematicApplied = !owner.IsKinematic;
            state.MassDirty = true;
        }

        if (state.KinematicApplied != owner.IsKinematic)
        {
            state.KinematicApplied = owner.IsKinematic;
            if (owner.IsKinematic)
            {
                body.MotionType = MotionType.Kinematic;
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
                // Forces gathered while the body was free must not fire when it is freed again
                // later.
                state.PendingAcceleration = Vector3.Zero;
                state.PendingVelocityChange = Vector3.Zero;
            }
            else
            {
                // Freed where it stands, with the speed game code gave it (none unless set).
                body.MotionType = MotionType.Dynamic;
                body.Velocity = state.StoredVelocity;
                body.AngularVelocity = state.StoredAngularVelocity;
                // The stored velocities are handed over once; a later switch to kinematic and back
                // starts from zero unless game code sets them again.
                state.StoredVelocity = Vector3.Zero;
                state.StoredAngularVelocity = Vector3.Zero;
                // SyncBodyPose does not update these while the body is kinematic, so they are
                // refreshed here. ReadBackFreeBodies then sees only movement that happens after
                // the release.
                state.BodyPosition = body.Position;
                state.BodyRotation = body.Orientation;
                state.MassDirty = true;
            }

            body.SetActivationState(true);
        }

        var useGravity = owner.UseGravity;
        if (body.AffectedByGravity != useGravity)
        {
            body.AffectedByGravity = useGravity;
            body.SetActivationState(true);
        }

        // KinematicApplied already matches the owner here, so a kinematic body gets no continuous
        // detection whatever its component asks for.
        var continuous = !state.KinematicApplied && owner.ContinuousCollisionDetection;
        if (body.EnableCcd != continuous)
        {
            body.EnableCcd = continuous;
        }

        var damping = (DampingPerStep(owner.Drag, deltaSeconds), DampingPerStep(owner.AngularDrag, deltaSeconds));
        if (body.Damping != damping)
        {
            body.Damping = damping;
        }
    }

    private void SyncCollider(ColliderState state)
    {
        var collider = state.Owner;
        var obj = collider.GameObject;

        var layer = obj.Layer;
        // SeenLayer holds the raw number and Layer the one in use, so a bad layer is logged once
        // per change and not at each pass. Going from layer 0 to 40 logs a warning but leaves
        // Layer at 0, and no contacts need dropping.
        if (layer != state.SeenLayer)
        {
            state.SeenLayer = layer;
            if ((uint)layer >= LayerCount)
            {
                _host.Log.Warning($"'{obj.Name}' is on layer {layer}, which does not exist; its colliders use layer 0.");
                layer = DefaultLayer;
            }

            if (layer != state.Layer)
            {
                state.Layer = layer;
                state.FilterChanged = true;
            }
        }

        var owner = FindRigidbody(obj);
        if (owner != state.Body)
        {
            // Must come before state.Body changes: DetachShape marks the mass of the old body
            // dirty through that field. It also parks the collider's static body, if it had one.
            ReleaseShape(state);
            state.Body?.Colliders.Remove(state);
            state.Body = owner;
            owner?.Colliders.Add(state);
            state.MovedPass = _pass;
        }

        var transform = obj.Transform;
        var position = transform.Position;
        var rotation = transform.Rotation;
        var scale = transform.LossyScale;

        float radius = 0f;
        var size = Vector3.Zero;
        bool hasSize;
        if (collider is SphereCollider sphere)
        {
            // A sphere cannot be stretched, so the largest axis scale decides: radius 0.5 under
            // scale (1, -3, 2) gives 1.5.
            radius = sphere.Radius * MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
            hasSize = radius >= MinimumShapeSize && float.IsFinite(radius);
        }
        else
        {
            // Mirroring by a negative scale must not produce negative edges.
            size = Vector3.Abs(((BoxCollider)collider).Size * scale);
            // The edges are not negative, so infinities cannot cancel in the sum, and one test
            // catches an infinite edge on any axis.
            hasSize = size.X >= MinimumShapeSize && size.Y >= MinimumShapeSize && size.Z >= MinimumShapeSize &&
                      float.IsFinite(size.X + size.Y + size.Z);
        }

        if (!hasSize)
        {
            // Only the attachment ends here. The shape stays in state.Shape, and the attach step
            // below puts it back once the size is usable again.
            if (state.IsAttached)
            {
                DetachShape(state);
                state.MovedPass = _pass;
            }

            state.FilterChanged = false;
            return;
        }

        var scaledCenter = collider.Center * scale;
        Vector3 offset;
        Quaternion localRotation;
        JRigidBody target;
        if (owner is null)
        {
            // A static collider's own body sits at the shape's centre, so its shape never needs an offset.
            offset = Vector3.Zero;
            localRotation = Quaternion.Identity;
            var center = position + Vector3.Transform(scaledCenter, rotation);
            target = PlaceStaticBody(state, center, rotation);
        }
        else
        {
            var bodyObject = owner.Owner.GameObject;
            if (bodyObject == obj)
            {
                // The body shares this object's pose, so the scaled centre is already in the
                // body's frame.
                offset = scaledCenter;
                localRotation = Quaternion.Identity;
            }
            else
            {
                var bodyTransform = bodyObject.Transform;
                var inverse = Quaternion.Conjugate(bodyTransform.Rotation);
                var center = position + Vector3.Transform(scaledCenter, rotation);
                // Takes the world centre into the body's frame. With the body at (1, 0, 0) turned
                // 90 degrees about Z and the centre at (1, 2, 0), the difference (0, 2, 0) becomes
                // the offset (2, 0, 0).
                offset = Vector3.Transform(center - bodyTransform.Position, inverse);
                localRotation = Quaternion.Normalize(inverse * rotation);
            }

            target = owner.Body!;
        }

        // An offset shape is needed only when the geometry is displaced or, for a box, turned. W
        // is compared by magnitude because a quaternion and its negative are the same rotation, so
        // both 1 and -1 mean unturned.
        var wrapped = offset.LengthSquared() > OffsetTolerance * OffsetTolerance ||
                      (!state.IsSphere && MathF.Abs(localRotation.W) < 1f - 1e-7f);
        if (!wrapped)
        {
            offset = Vector3.Zero;
            localRotation = Quaternion.Identity;
        }

        var changed = false;
        if (state.Shape is null || state.IsWrapped != wrapped)
        {
            // The order matters: SpareShape needs the shape off its body, and CreateShape
            // overwrites state.Shape. The new shape is not attached yet, so the next block
            // attaches it.
            DetachShape(state);
            SpareShape(state);
            CreateShape(this, state, wrapped, radius, size, offset, localRotation);
            changed = true;
        }
        else if (radius != state.Radius || size != state.Size ||
                 Vector3.DistanceSquared(offset, state.LocalOffset) > OffsetTolerance * OffsetTolerance ||
                 MathF.Abs(Quaternion.Dot(localRotation, state.LocalRotation)) < 1f - 1e-9f)
        {
            ResizeShape(state, radius, size, offset, localRotation);
            changed = true;
        }

        if (!state.IsAttached)
        {
            // Preserve leaves the body's mass alone; MassDirty below has it recomputed later in
            // the same pass. _byShapeId lists a shape only while it is attached, and DetachShape
            // removes the entry.
            target.AddShape(state.Shape!, MassInertiaUpdateMode.Preserve);
            state.IsAttached = true;
            _byShapeId[state.Shape!.ShapeId] = state;
            changed = true;
        }

        if (changed)
        {
            state.MovedPass = _pass;
            if (owner is not null)
            {
                owner.MassDirty = true;
            }

            // Bodies asleep against this one must react when their support grows, shrinks or
            // appears.
            WakeNeighbours(target);
        }

        if (state.FilterChanged)
        {
            state.FilterChanged = false;
            state.MovedPass = _pass;
            // Done after attaching, when the target and its shape are settled, so the pairs are
            // judged by the new layer.
            DropContacts(target);
        }
    }

    private JRigidBody PlaceStaticBody(ColliderState state, Vector3 center, Quaternion rotation)
    {
        var body = state.StaticBody;
        if (body is null)
        {
            body = TakeBody();
            // A spare body is static already, but a newly created one has to be made so.
            body.MotionType = MotionType.Static;
            body.Position = center;
            body.Orientation = rotation;
            state.StaticBody = body;
        }
        else if (center != state.StaticPosition || rotation != state.StaticRotation)
        {
            body.Position = center;
            body.Orientation = rotation;
            // A body just taken needs no stamp here, because attaching its shape stamps the
            // collider.
            state.MovedPass = _pass;
        }

        state.StaticPosition = center;
        state.StaticRotation = rotation;
        return body;
    }

    private void ResizeShape(ColliderState state, float radius, Vector3 size, Vector3 offset, Quaternion localRotation)
    {
        // Inner is the geometry within an offset shape; it is null for a plain shape, which is its
        // own geometry.
        var geometry = state.Inner ?? state.Shape!;
        if (geometry is SphereShape sphere)
        {
            sphere.Radius = radius;
        }
        else
        {
            ((BoxShape)geometry).Size = size;
        }

        if (state.Shape is ColliderOffsetShape placed)
        {
            placed.Translation = offset;
            // Turning a sphere about its centre changes nothing, so its rotation is left alone.
            if (!state.IsSphere)
            {
                placed.Transformation = JMatrix.CreateFromQuaternion(localRotation);
            }

            if (state.IsAttached)
            {
                // The engine cannot see a change inside the placed shape; refresh its bounds by hand.
                _world.DynamicTree.Update(placed);
            }
        }

        state.Radius = radius;
        state.Size = size;
        state.LocalOffset = offset;
        state.LocalRotation = localRotation;
    }

    /// <summary>Takes the collider's shape off its body; the shape is kept for when it comes back.</summary>
    private void DetachShape(ColliderState state)
    {
        if (!state.IsAttached)
        {
            return;
        }

        var shape = state.Shape!;
        var body = shape.RigidBody;
        // The bookkeeping is cleared even after disposal, but the engine body is then left
        // untouched.
        state.IsAttached = false;
        _byShapeId.Remove(shape.ShapeId);
        if (_disposed)
        {
            return;
        }

        // Done while the shape is still on the body, before removal can break its links to
        // whatever rests on it.
        WakeNeighbours(body);
        body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
        if (state.Body is { } owner)
        {
            owner.MassDirty = true;
        }
    }

    /// <summary>Takes the collider's shape off the engine and, if static, parks its own body.</summary>
    private void ReleaseShape(ColliderState state)
    {
        // Comes first because a parked body must have no shapes left on it.
        DetachShape(state);
        if (state.StaticBody is { } body)
        {
            state.StaticBody = null;
            if (!_disposed)
            {
                ParkBody(body);
            }
        }
    }

    private void SyncBodyPose(RigidbodyState state, float deltaSeconds, bool forStep)
    {
        var body = state.Body!;
        var transform = state.Owner.Transform;
        var position = transform.Position;
        var rotation = transform.Rotation;
        // Compared with the pose last exchanged with the transform, not with the engine's pose, so
        // movement by the simulation does not count as a move by game code.
        var moved = position != state.SyncedPosition || rotation != state.SyncedRotation;
        if (moved)
        {
            state.SyncedPosition = position;
            state.SyncedRotation = rotation;
            MarkMoved(state);
        }

        if (state.KinematicApplied)
        {
            state.PendingAcceleration = Vector3.Zero;
            state.PendingVelocityChange = Vector3.Zero;
            Vector3 bodyPosition = body.Position;
            Quaternion bodyRotation = body.Orientation;
            if (forStep)
            {
                // Following by velocity rather than by jumping lets the engine push free bodies out of the way.
                var delta = position - bodyPosition;
                // Velocity that covers the gap in exactly one step: 0.1 units in 0.02 seconds
                // gives 5 units per second. deltaSeconds must therefore be above zero.
                var linear = delta.LengthSquared() > FollowTolerance * FollowTolerance ? delta / deltaSeconds : Vector3.Zero;
                var angular = AngularVelocityBetween(bodyRotation, rotation, deltaSeconds);
                if (linear != (Vector3)body.Velocity)
                {
                    body.Velocity = linear;
                }

                if (angular != (Vector3)body.AngularVelocity)
                {
                    body.AngularVelocity = angular;
                }
            }
            else if (position != bodyPosition || rotation != bodyRotation)
            {
                body.Position = position;
                body.Orientation = rotation;
            }

            return;
        }

        if (moved)
        {
            // Game code moved a free body: it goes there, keeping its velocity.
            body.Position = position;
            body.Orientation = rotation;
            // Recorded so that ReadBackFreeBodies does not take this placement for movement by the
            // engine.
            state.BodyPosition = position;
            state.BodyRotation = rotation;
        }

        // Acceleration is scaled by the step's length while a velocity change counts in full: 10
        // over 0.02 seconds adds 0.2. A query leaves both pending for the next step.
        if (forStep && (state.PendingAcceleration != Vector3.Zero || state.PendingVelocityChange != Vector3.Zero))
        {
            Vector3 velocity = body.Velocity;
            body.Velocity = velocity + (state.PendingAcceleration * deltaSeconds) + state.PendingVelocityChange;
            body.SetActivationState(true);
            state.PendingAcceleration = Vector3.Zero;
            state.PendingVelocityChange = Vector3.Zero;
        }
    }

    /// <summary>Writes the free bodies' new poses to their transforms.</summary>
    private void ReadBackFreeBodies()
    {
        foreach (var state in _rigidbodies)
        {
            if (!state.IsFree)
            {
                continue;
            }

            var body = state.Body!;
            Vector3 position = body.Position;
            Quaternion rotation = body.Orientation;
            // An exact match means the engine did not move the body, so its transform is not
            // written and its colliders are not marked.
            if (position == state.BodyPosition && rotation == state.BodyRotation)
            {
                continue;
            }

            state.BodyPosition = position;
            state.BodyRotation = rotation;
            var transform = state.Owner.Transform;
            transform.Position = position;
            transform.Rotation = rotation;
            // Read back what the transform holds (parents round it), so only real moves by game code count as moves.
            state.SyncedPosition = transform.Position;
            state.SyncedRotation = transform.Rotation;
            MarkMoved(state);
        }
    }

    private void MarkMoved(RigidbodyState state)
    {
        foreach (var collider in state.Colliders)
        {
            collider.MovedPass = _pass;
        }
    }

    /// <summary>Makes the engine forget the contacts it keeps for <paramref name="body"/>, so the filter decides anew.</summary>
    private static void DropContacts(JRigidBody body)
    {
        if (body.MotionType != MotionType.Static)
        {
            body.ClearContactCache();
        }
        else
        {
            // A static body's contacts are cleared from the other side, through each body
            // connected to it. Those bodies lose their contacts with third bodies too.
            var connections = body.Connections;
            for (var i = 0; i < connections.Count; i++)
            {
                connections[i].ClearContactCache();
            }
        }

        WakeNeighbours(body);
    }

    private void DropAllContacts()
    {
        foreach (var rigidbody in _rigidbodies)
        {
            // Runs before SyncBodySettings, so a new rigidbody may have no engine body yet, and
            // thus no contacts to drop.
            if (rigidbody.Body is { } body)
            {
                body.ClearContactCache();
                body.SetActivationState(true);
            }
        }

        foreach (var collider in _colliders)
        {
            collider.MovedPass = _pass;
        }
    }

    private static Vector3 AngularVelocityBetween(Quaternion from, Quaternion to, float deltaSeconds)
    {
        // The rotation, in world axes, that takes the first orientation to the second.
        var delta = to * Quaternion.Conjugate(from);
        // Negating gives the same rotation by the shorter way round: a turn of 270 degrees becomes
        // 90 degrees the other way.
        if (delta.W < 0f)
        {
            delta = -delta;
        }

        var axis = new Vector3(delta.X, delta.Y, delta.Z);
        var sine = axis.Length();
        // Treats a tiny turn as none and keeps the division below away from zero.
        if (sine < FollowTolerance)
        {
            return Vector3.Zero;
        }

        // The vector part's length is the sine of half the angle, hence the factor 2. A 90 degree
        // turn in 0.5 seconds has sine and W of about 0.707, an angle of 1.571, and gives 3.14
        // radians per second.
        var angle = 2f * MathF.Atan2(sine, delta.W);
        return axis * (angle / (sine * deltaSeconds));
    }

    private static float DampingPerStep(float drag, float deltaSeconds)
    {
        // The share of velocity lost in one step. Dividing by 1 + loss keeps it from passing 1
        // under heavy drag, so damping cannot reverse the motion: drag 1 over 0.02 seconds gives
        // about 0.0196, and drag 100 gives 0.667, not 2.
        var loss = drag * deltaSeconds;
        return loss / (1f + loss);
    }
}
