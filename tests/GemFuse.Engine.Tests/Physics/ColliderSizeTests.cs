/*
 * Checks that the shape the physics uses follows its object's transform: scale, rotation and the
 * collider's own centre. The scale tests watch a trigger zone's ContactLog for enter and exit
 * entries while a gem grows or shrinks, and the rotation test probes a plank with raycasts.
 * Positions and sizes are chosen so that a stale shape would give a different answer.
 */
using System.Numerics;
using GemFuse.Engine.Physics;
using static GemFuse.Engine.Tests.Physics.PhysicsScene;

namespace GemFuse.Engine.Tests.Physics;

public sealed class ColliderSizeTests
{
    [Fact]
    public void A_collider_grows_and_shrinks_with_its_objects_scale()
    {
        using var host = TestHost.Create();
        var zone = Box(host, "zone", Vector3.Zero, Vector3.One, Motion.Static, trigger: true);
        var gem = Ball(host, "gem", new Vector3(0f, 0f, 1.5f), 0.5f, Motion.Kinematic);
        host.RunFor(0.1);
        // The zone's face is at z 0.5 and the gem reaches from 1.5 back to 1.0, which leaves a gap
        // of 0.5.
        Assert.Empty(zone.Log().Entries);

        // The radius becomes 0.5 * 2.2 = 1.1, so the gem now reaches back to z 0.4, inside the
        // zone, though its centre has not moved.
        gem.Transform.LocalScale = new Vector3(2.2f, 2.2f, 2.2f);
        host.RunFor(0.1);
        Assert.Equal(["trigger-enter:gem"], zone.Log().Entries);

        gem.Transform.LocalScale = Vector3.One;
        host.RunFor(0.1);
        Assert.Equal(["trigger-enter:gem", "trigger-exit:gem"], zone.Log().Entries);
    }

    [Theory]
    [InlineData(Motion.Free)]
    [InlineData(Motion.Kinematic)]
    [InlineData(Motion.Static)]
    public void A_collider_scaled_to_zero_has_no_shape_until_it_grows_again(Motion motion)
    {
        using var host = TestHost.Create();
        Box(host, "floor", new Vector3(0f, -0.1f, 0f), new Vector3(10f, 0.2f, 10f));
        var zone = Box(host, "zone", new Vector3(0f, 0.6f, 0f), new Vector3(1f, 0.5f, 1f), Motion.Static, trigger: true);
        var gem = Ball(host, "gem", new Vector3(0f, 0.25f, 0f), 0.25f, motion);
        if (motion == Motion.Free)
        {
            // Without gravity the free gem keeps its place as it shrinks, so the same geometry
            // holds for all three kinds of motion.
            gem.Body().UseGravity = false;
        }

        host.RunFor(0.5);
        Assert.True(host.Physics.Raycast(new Vector3(0f, 0.25f, -5f), Vector3.UnitZ, 10f, LayerMask.Everything, out _));

        // A shrink tween passes through tiny scales on its way to zero.
        foreach (var s in new[] { 0.5f, 1e-3f, 1e-6f, 0f })
        {
            // The zone begins at y 0.35. At scale 0.5 the gem still reaches y 0.375 and touches
            // it; at 0.001 it no longer does, which gives one exit for the whole shrink.
            gem.Transform.LocalScale = new Vector3(s, s, s);
            host.Step(TestHost.Frame);
            host.Step(TestHost.Frame);
        }

        host.RunFor(0.5);
        var position = gem.Transform.Position;
        Assert.True(float.IsFinite(position.X + position.Y + position.Z), $"no NaN in {position}");
        Assert.Equal(["trigger-enter:gem", "trigger-exit:gem"], zone.Log().Entries);
        zone.GetComponent<Collider>()!.Enabled = false;
        // At y 0.25 with radius 0.05 the cast stays above the floor's top at y 0, and the zone is
        // off, so only a gem that still had a shape could be hit.
        Assert.False(host.Physics.SphereCast(new Vector3(0f, 0.25f, -5f), 0.05f, Vector3.UnitZ, 10f, LayerMask.Everything, out _));

        gem.Transform.LocalScale = Vector3.One;
        zone.GetComponent<Collider>()!.Enabled = true;
        host.RunFor(0.1);
        Assert.Equal(["trigger-enter:gem", "trigger-exit:gem", "trigger-enter:gem"], zone.Log().Entries);
    }

    [Fact]
    public void A_box_follows_its_objects_rotation_and_centre()
    {
        using var host = TestHost.Create();
        var plank = Box(host, "plank", new Vector3(0f, 0f, 5f), new Vector3(4f, 0.2f, 0.2f));
        var collider = plank.GetComponent<BoxCollider>()!;
        collider.Center = new Vector3(1f, 0f, 0f);

        // Centred on x 1 with a length of 4, the box covers x from -1 to 3: 2.5 lies inside and
        // -1.5 outside. No step is run first, so the query itself must see the new centre.
        Assert.True(host.Physics.Raycast(new Vector3(2.5f, 0f, 0f), Vector3.UnitZ, 10f, LayerMask.Everything, out _));
        Assert.False(host.Physics.Raycast(new Vector3(-1.5f, 0f, 0f), Vector3.UnitZ, 10f, LayerMask.Everything, out _));

        // Stood upright, the off-centre plank reaches up instead.
        plank.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        Assert.False(host.Physics.Raycast(new Vector3(2.5f, 0f, 0f), Vector3.UnitZ, 10f, LayerMask.Everything, out _));
        Assert.True(host.Physics.Raycast(new Vector3(0f, 2.5f, 0f), Vector3.UnitZ, 10f, LayerMask.Everything, out var hit));
        // The turn about z leaves the thickness along z alone, so the near face stays at 5 - 0.1 =
        // 4.9.
        Assert.Equal(4.9f, hit.Distance, 3);
    }
}
