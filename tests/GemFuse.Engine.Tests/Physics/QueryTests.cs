/*
 * Checks ray and sphere casts against small scenes: which collider they report, at what distance,
 * point and normal, and which arguments they reject. A test builds its own host, places boxes and
 * balls through the PhysicsScene helpers and casts at once; a step runs beforehand only where a
 * collider is moved afterwards. The expected distances follow from the sizes: a unit box centred
 * at z = 5 has its near face at 4.5, so a sphere of radius 0.25 touches it after travelling 4.25.
 */
using System.Numerics;
using GemFuse.Engine.Physics;
using GemFuse.Engine.Rendering;
using static GemFuse.Engine.Tests.Physics.PhysicsScene;

namespace GemFuse.Engine.Tests.Physics;

public sealed class QueryTests
{
    /// <summary>
    /// The far cell is created before the near one, so taking the first match in creation order
    /// would fail. A reach of 4 falls short of the 4.25 needed, and no collider is on the layer
    /// Other. The gem is a trigger behind the near cell, yet it is found at 9.5 - 0.25 = 9.25 when
    /// the mask names only its layer.
    /// </summary>
    [Theory]
    [InlineData("Cells", 100f, "near-cell", 4.25f)]
    [InlineData("Gems", 100f, "gem", 9.25f)]
    [InlineData("Cells", 4f, null, 0f)]
    [InlineData("Other", 100f, null, 0f)]
    public void A_sphere_cast_hits_the_nearest_collider_of_its_mask_within_reach(string layer, float maxDistance, string? expected, float distance)
    {
        using var host = TestHost.Create();
        var physics = host.Physics;
        physics.DefineLayer(8, "Cells");
        physics.DefineLayer(9, "Gems");
        physics.DefineLayer(10, "Other");
        Box(host, "far-cell", new Vector3(0f, 0f, 15f), Vector3.One).Layer = 8;
        Box(host, "gem", new Vector3(0f, 0f, 10f), Vector3.One, Motion.Kinematic, trigger: true).Layer = 9;
        Box(host, "near-cell", new Vector3(0.3f, 0f, 5f), Vector3.One).Layer = 8;
        // Its z is the nearest, but it starts at x = 2.5, well outside a path that reaches only
        // 0.25 to the side.
        Box(host, "beside", new Vector3(3f, 0f, 2f), Vector3.One).Layer = 8;

        var found = physics.SphereCast(Vector3.Zero, 0.25f, Vector3.UnitZ, maxDistance, physics.GetMask(layer), out var hit);

        Assert.Equal(expected is not null, found);
        if (expected is not null)
        {
            Assert.Equal(expected, hit.Collider.Name);
            Assert.Equal(distance, hit.Distance, 2);
            RigidbodyTests.AssertClose(-Vector3.UnitZ, hit.Normal, 1e-3f);
            // The point lies on the face that was hit, one radius ahead of the sphere's centre:
            // 4.25 + 0.25 = 4.5.
            Assert.Equal(distance + 0.25f, hit.Point.Z, 2);
        }
    }

    [Fact]
    public void A_ray_reports_point_normal_and_distance()
    {
        using var host = TestHost.Create();
        var ball = Ball(host, "ball", new Vector3(0f, 0f, 10f), 2f);

        // The direction has length 3, yet the distance must come out in world units: from z = 1 to
        // the surface at 10 - 2 = 8 is 7, not 7 / 3.
        Assert.True(host.Physics.Raycast(new Ray(new Vector3(0f, 0f, 1f), new Vector3(0f, 0f, 3f)), 100f, LayerMask.DefaultRaycastLayers, out var hit));

        Assert.Same(ball.GetComponent<Collider>(), hit.Collider);
        Assert.Same(ball.Body(), hit.Rigidbody);
        Assert.Equal(7f, hit.Distance, 3);
        RigidbodyTests.AssertClose(new Vector3(0f, 0f, 8f), hit.Point, 1e-3f);
        RigidbodyTests.AssertClose(-Vector3.UnitZ, hit.Normal, 1e-3f);
    }

    public enum Absence
    {
        DisabledCollider,
        InactiveObject,
        IgnoreRaycastLayer,
    }

    [Theory]
    [InlineData(Absence.DisabledCollider)]
    [InlineData(Absence.InactiveObject)]
    [InlineData(Absence.IgnoreRaycastLayer)]
    public void Casts_do_not_see_colliders_that_are_away(Absence absence)
    {
        using var host = TestHost.Create();
        var cell = Box(host, "cell", new Vector3(0f, 0f, 5f), Vector3.One);
        // Proves that the cell can be hit, so the misses below come from the change alone.
        Assert.True(host.Physics.SphereCast(Vector3.Zero, 0.2f, Vector3.UnitZ, 10f, LayerMask.DefaultRaycastLayers, out _));

        switch (absence)
        {
            case Absence.DisabledCollider:
                cell.GetComponent<Collider>()!.Enabled = false;
                break;
            case Absence.InactiveObject:
                cell.SetActive(false);
                break;
            case Absence.IgnoreRaycastLayer:
                cell.Layer = PhysicsWorld.IgnoreRaycastLayer;
                break;
        }

        // No step runs after the change, so the casts must notice it by themselves.
        Assert.False(host.Physics.SphereCast(Vector3.Zero, 0.2f, Vector3.UnitZ, 10f, LayerMask.DefaultRaycastLayers, out _));
        Assert.False(host.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 10f, LayerMask.DefaultRaycastLayers, out _));
    }

    [Fact]
    public void Casts_see_a_collider_where_its_transform_is_now()
    {
        using var host = TestHost.Create();
        var cell = Box(host, "cell", new Vector3(0f, 0f, 5f), Vector3.One, Motion.Kinematic);
        host.RunFor(0.1);

        cell.Transform.Position = new Vector3(4f, 0f, 5f);

        // The box now spans x from 3.5 to 4.5. A hit here would mean that the pose of the last
        // step was used.
        Assert.False(host.Physics.SphereCast(Vector3.Zero, 0.2f, Vector3.UnitZ, 10f, LayerMask.Everything, out _));
        Assert.True(host.Physics.SphereCast(new Vector3(4f, 0f, 0f), 0.2f, Vector3.UnitZ, 10f, LayerMask.Everything, out _));
    }

    [Fact]
    public void A_sphere_starting_inside_a_collider_hits_it_at_once()
    {
        using var host = TestHost.Create();
        Box(host, "cell", Vector3.Zero, Vector3.One);

        // The centre at z = 0.4 is already inside the box, which ends at 0.5, so the distance is
        // exactly 0.
        Assert.True(host.Physics.SphereCast(new Vector3(0f, 0f, 0.4f), 0.25f, Vector3.UnitZ, 10f, LayerMask.Everything, out var hit));

        Assert.Equal(0f, hit.Distance);
        Assert.Equal("cell", hit.Collider.Name);
    }

    [Fact]
    public void Bad_cast_arguments_are_refused()
    {
        using var host = TestHost.Create();
        var physics = host.Physics;

        // Assert.Throws accepts only the exact type, so a zero direction must not raise the
        // derived ArgumentOutOfRangeException.
        Assert.Throws<ArgumentException>(() => physics.SphereCast(Vector3.Zero, 0.5f, Vector3.Zero, 10f, LayerMask.Everything, out _));
        Assert.Throws<ArgumentOutOfRangeException>(() => physics.SphereCast(Vector3.Zero, -1f, Vector3.UnitZ, 10f, LayerMask.Everything, out _));
        Assert.Throws<ArgumentOutOfRangeException>(() => physics.Raycast(Vector3.Zero, Vector3.UnitZ, float.NaN, LayerMask.Everything, out _));
        Assert.Throws<ArgumentOutOfRangeException>(() => physics.Raycast(new Vector3(float.NaN, 0f, 0f), Vector3.UnitZ, 1f, LayerMask.Everything, out _));
        Assert.Throws<InvalidOperationException>(() => default(RaycastHit).Collider);
    }
}
