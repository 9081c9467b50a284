using System.Numerics;
using GemFuse.Engine.Rendering;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace GemFuse.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private readonly DynamicTree.SweepCastFilterPre _sweepFilter;
    private readonly DynamicTree.RayCastFilterPre _rayFilter;
    private LayerMask _castMask;

    /// <summary>
    /// Moves a sphere of <paramref name="radius"/> from <paramref name="origin"/> along <paramref name="direction"/> up
    /// to <paramref name="maxDistance"/> and reports the first collider on a layer of <paramref name="mask"/> that it
    /// touches, triggers included. A collider the sphere overlaps at the start is hit at distance 0.
    /// </summary>
    /// <exception cref="ArgumentException">The direction is zero or not finite, the radius negative, or the distance
    /// negative or not a number.</exception>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, LayerMask mask, out RaycastHit hit)
    {
        if (!float.IsFinite(radius) || radius < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(radius), radius, "The radius must be a finite number of at least zero.");
        }

        if (radius == 0f)
        {
            return Raycast(origin, direction, maxDistance, mask, out hit);
        }

        var unit = CheckCast(origin, direction, maxDistance);
        hit = default;
        if (!PrepareQuery(mask))
        {
            return false;
        }

        JVector start = origin;
        JVector sweep = unit;
        if (!_world.DynamicTree.SweepCastSphere(radius, in start, in sweep, maxDistance, _sweepFilter, null,
                out var proxy, out _, out var pointOnHit, out var normal, out var lambda) ||
            proxy is not IColliderShape shape)
        {
            return false;
        }

        // The engine's normal points from the sphere into the hit; an overlap at the start has none.
        Vector3 toward = normal;
        var point = lambda > 0f ? (Vector3)pointOnHit : origin;
        var surfaceNormal = toward == Vector3.Zero ? -unit : -Vector3.Normalize(toward);
        hit = new RaycastHit(shape.Owner.Owner, point, surfaceNormal, lambda);
        return true;
    }

    /// <inheritdoc cref="SphereCast(Vector3, float, Vector3, float, LayerMask, out RaycastHit)"/>
    public bool SphereCast(Ray ray, float radius, float maxDistance, LayerMask mask, out RaycastHit hit) =>
        SphereCast(ray.Origin, radius, ray.Direction, maxDistance, mask, out hit);

    /// <summary>
    /// Casts a ray from <paramref name="origin"/> along <paramref name="direction"/> up to
    /// <paramref name="maxDistance"/> and reports the first collider on a layer of <paramref name="mask"/>, triggers
    /// included. A ray starting inside a collider hits it at distance 0.
    /// </summary>
    /// <exception cref="ArgumentException">The direction is zero or not finite, or the distance negative or not a number.</exception>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, LayerMask mask, out RaycastHit hit)
    {
        var unit = CheckCast(origin, direction, maxDistance);
        hit = default;
        if (!PrepareQuery(mask))
        {
            return false;
        }

        if (!_world.DynamicTree.RayCast(origin, unit, maxDistance, _rayFilter, null, out var proxy, out var normal, out var lambda) ||
            proxy is not IColliderShape shape)
        {
            return false;
        }

        Vector3 surfaceNormal = normal;
        if (surfaceNormal == Vector3.Zero)
        {
            surfaceNormal = -unit;
        }

        hit = new RaycastHit(shape.Owner.Owner, origin + (unit * lambda), surfaceNormal, lambda);
        return true;
    }

    /// <inheritdoc cref="Raycast(Vector3, Vector3, float, LayerMask, out RaycastHit)"/>
    public bool Raycast(Ray ray, float maxDistance, LayerMask mask, out RaycastHit hit) =>
        Raycast(ray.Origin, ray.Direction, maxDistance, mask, out hit);

    private static Vector3 CheckCast(Vector3 origin, Vector3 direction, float maxDistance)
    {
        CheckFinite(origin, nameof(origin));
        CheckFinite(direction, nameof(direction));
        if (direction.LengthSquared() < 1e-12f)
        {
            throw new ArgumentException("The cast direction must not be zero.", nameof(direction));
        }

        if (float.IsNaN(maxDistance) || maxDistance < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(maxDistance), maxDistance, "The cast distance must be at least zero.");
        }

        return Vector3.Normalize(direction);
    }

    /// <summary>Brings colliders to their transforms' current poses for a query; false when there is nothing to hit.</summary>
    private bool PrepareQuery(LayerMask mask)
    {
        if (_disposed || mask.Value == 0)
        {
            return false;
        }

        Synchronize(_host.Time.FixedDeltaTime, forStep: false);
        _castMask = mask;
        return true;
    }

    private bool AcceptCastCandidate(IDynamicTreeProxy proxy) =>
        proxy is IColliderShape shape && shape.Owner.IsRegistered && _castMask.Contains(shape.Owner.Layer);
}
