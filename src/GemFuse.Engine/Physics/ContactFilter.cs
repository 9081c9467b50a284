using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace GemFuse.Engine.Physics;

/// <summary>
/// Keeps triggers, pairs of layers that ignore each other and pairs without a free body out of the engine's contact
/// solving, and makes contacts of spheres exact.
/// </summary>
internal sealed class ContactFilter(PhysicsWorld world) : IBroadPhaseFilter, INarrowPhaseFilter
{
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not IColliderShape a || proxyB is not IColliderShape b)
        {
            return true;
        }

        var first = a.Owner;
        var second = b.Owner;
        return !first.IsTrigger && !second.IsTrigger && world.LayersCollide(first.Layer, second.Layer) &&
               (((RigidBodyShape)proxyA).RigidBody.MotionType == MotionType.Dynamic ||
                ((RigidBodyShape)proxyB).RigidBody.MotionType == MotionType.Dynamic);
    }

    /// <summary>
    /// The engine finds sphere contacts by iteration, a millimetre or two off; under a fast landing that tilts the
    /// push and sets a dropped ball rolling. Spheres against spheres and boxes have closed forms, so use them.
    /// </summary>
    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        if (shapeA is not IColliderShape a || shapeB is not IColliderShape b)
        {
            return true;
        }

        var first = a.Owner;
        var second = b.Owner;
        if (first.IsSphere)
        {
            if (second.IsSphere)
            {
                SphereAgainstSphere(first, second, ref pointA, ref pointB, ref normal, ref penetration);
            }
            else
            {
                SphereAgainstBox(first, second, ref pointA, ref pointB, ref normal, ref penetration, sphereIsA: true);
            }
        }
        else if (second.IsSphere)
        {
            SphereAgainstBox(second, first, ref pointB, ref pointA, ref normal, ref penetration, sphereIsA: false);
        }

        return true;
    }

    // The engine's normal points from shape A toward shape B.
    private static void SphereAgainstSphere(ColliderState a, ColliderState b, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        a.GetWorldPose(out var centerA, out _);
        b.GetWorldPose(out var centerB, out _);
        var between = centerB - centerA;
        var distance = between.Length();
        if (distance < 1e-6f)
        {
            return;
        }

        var direction = between / distance;
        pointA = centerA + (direction * a.Radius);
        pointB = centerB - (direction * b.Radius);
        normal = direction;
        penetration = a.Radius + b.Radius - distance;
    }

    private static void SphereAgainstBox(ColliderState sphere, ColliderState box, ref JVector pointOnSphere, ref JVector pointOnBox, ref JVector normal, ref float penetration, bool sphereIsA)
    {
        sphere.GetWorldPose(out var center, out _);
        box.GetWorldPose(out var boxCenter, out var boxRotation);
        var local = Vector3.Transform(center - boxCenter, Quaternion.Conjugate(boxRotation));
        var half = box.Size * 0.5f;
        var closestLocal = Vector3.Clamp(local, -half, half);
        var toBox = closestLocal - local;
        var distance = toBox.Length();
        if (distance < 1e-6f)
        {
            // The centre is inside the box: the engine's deepest-point answer is the better one.
            return;
        }

        var direction = Vector3.Transform(toBox / distance, boxRotation);
        pointOnSphere = center + (direction * sphere.Radius);
        pointOnBox = boxCenter + Vector3.Transform(closestLocal, boxRotation);
        normal = sphereIsA ? direction : -direction;
        penetration = sphere.Radius - distance;
    }
}
