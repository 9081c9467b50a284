/*
 * Checks which pairs of bodies collide, what each side is told and when layers keep them apart.
 * Each test places balls and boxes through PhysicsScene, runs the host for a while and then reads
 * the ContactLog of the objects involved. Contacts are reported to both sides, each seeing the
 * other object and a normal that points towards itself. Where gravity would pull the spheres off
 * their line, it is switched off before the run.
 */
using System.Numerics;
using GemFuse.Engine.Physics;
using static GemFuse.Engine.Tests.Physics.PhysicsScene;

namespace GemFuse.Engine.Tests.Physics;

public sealed class CollisionTests
{
    [Fact]
    public void Two_free_spheres_meeting_report_one_enter_to_each_side()
    {
        using var host = TestHost.Create();
        host.Physics.Gravity = Vector3.Zero;
        var left = Ball(host, "left", new Vector3(-2f, 0f, 0f), 0.5f);
        var right = Ball(host, "right", new Vector3(2f, 0f, 0f), 0.5f);
        left.Body().Velocity = new Vector3(3f, 0f, 0f);
        right.Body().Velocity = new Vector3(-3f, 0f, 0f);

        host.RunFor(2.0);

        // Only enters are compared, because the spheres may also report an exit if they part again
        // after the hit.
        Assert.Equal(["collision-enter:right"], left.Log().Entries.Where(e => e.Contains("enter")));
        Assert.Equal(["collision-enter:left"], right.Log().Entries.Where(e => e.Contains("enter")));
        var seenByLeft = Assert.Single(left.Log().Collisions);
        Assert.Same(right.GetComponent<Collider>(), seenByLeft.Collider);
        Assert.Same(right, seenByLeft.GameObject);
        Assert.Same(right.Body(), seenByLeft.Rigidbody);
        // Equal spheres closing at equal speeds from -2 and 2 meet at the middle, so the contact
        // lies near x 0.
        Assert.InRange(seenByLeft.ContactPoint.X, -0.1f, 0.1f);
        // The normal points from the other sphere to the one being told: -X for the left one and
        // +X for the right one.
        Assert.InRange(Vector3.Dot(seenByLeft.ContactNormal, -Vector3.UnitX), 0.99f, 1.001f);
        Assert.InRange(Vector3.Dot(Assert.Single(right.Log().Collisions).ContactNormal, Vector3.UnitX), 0.99f, 1.001f);
        // Touching spheres of radius 0.5 have centres 1 apart; 0.9 leaves room for a slight
        // overlap.
        Assert.True(left.Transform.Position.X < right.Transform.Position.X - 0.9f, "the spheres did not pass through each other");
    }

    [Fact]
    public void With_reused_collisions_each_side_reads_its_own_values_during_its_call_from_one_object()
    {
        using var host = TestHost.Create();
        host.Physics.Gravity = Vector3.Zero;
        host.Physics.ReusesCollisions = true;
        var left = Ball(host, "left", new Vector3(-2f, 0f, 0f), 0.5f);
        var right = Ball(host, "right", new Vector3(2f, 0f, 0f), 0.5f);
        left.Body().Velocity = new Vector3(3f, 0f, 0f);
        right.Body().Velocity = new Vector3(-3f, 0f, 0f);
        var normalsSeen = new List<float>();
        // The normal is copied out during the callback, since the shared object is filled again
        // for the other side. Read after the run, both logs would show the same, last values.
        left.Log().OnEntry = e => normalsSeen.Add(left.Log().Collisions[^1].ContactNormal.X);
        right.Log().OnEntry = e => normalsSeen.Add(right.Log().Collisions[^1].ContactNormal.X);

        host.RunFor(2.0);

        Assert.Equal(["collision-enter:right"], left.Log().Entries.Where(e => e.Contains("enter")));
        // Both logs hold a reference to the same object, which shows that it was reused and not
        // made anew for each side.
        Assert.Same(Assert.Single(left.Log().Collisions), Assert.Single(right.Log().Collisions));
        Assert.Equal(2, normalsSeen.Count);
        // Opposite unit normals along x multiply to about -1, whichever side is called first.
        Assert.InRange(normalsSeen[0] * normalsSeen[1], -1.001f, -0.98f);
    }

    [Fact]
    public void A_ball_landing_on_a_static_floor_is_told_so_and_the_floor_too()
    {
        using var host = TestHost.Create();
        var floor = Box(host, "floor", new Vector3(0f, -0.1f, 0f), new Vector3(10f, 0.2f, 10f));
        var ball = Ball(host, "ball", new Vector3(0f, 1f, 0f), 0.25f);

        host.RunFor(2.0);

        var seenByBall = Assert.Single(ball.Log().Collisions);
        // The floor was built static and has no rigidbody, so the ball finds null there, while the
        // collider's object is still given.
        Assert.Null(seenByBall.Rigidbody);
        Assert.Same(floor, seenByBall.GameObject);
        Assert.InRange(seenByBall.ContactNormal.Y, 0.99f, 1.001f);
        // The floor is centred at y -0.1 with a height of 0.2, which puts its top at y 0.
        Assert.InRange(seenByBall.ContactPoint.Y, -0.02f, 0.02f);
        var seenByFloor = Assert.Single(floor.Log().Collisions);
        Assert.Same(ball.Body(), seenByFloor.Rigidbody);
        Assert.InRange(seenByFloor.ContactNormal.Y, -1.001f, -0.99f);
    }

    [Fact]
    public void Bodies_that_are_not_free_never_collide()
    {
        using var host = TestHost.Create();
        var wall = Box(host, "wall", Vector3.Zero, new Vector3(0.2f, 2f, 2f));
        var pusher = Ball(host, "pusher", new Vector3(-2f, 0f, 0f), 0.5f, Motion.Kinematic);

        for (var t = 0f; t < 2f; t += TestHost.Frame)
        {
            // The pusher goes from x -2 to nearly 2 at 2 units a second, straight through the wall
            // at 0, so the two do overlap on the way.
            pusher.Transform.Position = new Vector3(-2f + (2f * t), 0f, 0f);
            host.Step(TestHost.Frame);
        }

        Assert.Empty(wall.Log().Entries);
        Assert.Empty(pusher.Log().Entries);
    }

    [Fact]
    public void A_ball_leaving_a_contact_reports_the_exit()
    {
        using var host = TestHost.Create();
        Box(host, "floor", new Vector3(0f, -0.1f, 0f), new Vector3(10f, 0.2f, 10f));
        var ball = Ball(host, "ball", new Vector3(0f, 0.25f, 0f), 0.25f);
        // The ball starts with its centre one radius above the floor, already touching; this time
        // lets the enter be reported before the kick.
        host.RunFor(0.5);

        ball.Body().AddForce(new Vector3(0f, 8f, 0f), ForceMode.VelocityChange);
        host.RunFor(0.3);

        // The list is compared whole, so a resting contact must not report its enter again on
        // later steps.
        Assert.Equal(["collision-enter:floor", "collision-exit:floor"], ball.Log().Entries);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Layers_that_ignore_each_other_pass_through_without_callbacks(bool trigger)
    {
        using var host = TestHost.Create();
        var physics = host.Physics;
        physics.Gravity = Vector3.Zero;
        physics.IgnoreLayerCollision(3, 4);
        var left = Ball(host, "left", new Vector3(-2f, 0f, 0f), 0.5f, trigger: trigger);
        var right = Ball(host, "right", new Vector3(2f, 0f, 0f), 0.5f);
        // The layers change after the colliders were made but before the first step, so the
        // physics has to honour the layer an object has by then, not the one it was created with.
        left.Layer = 3;
        right.Layer = 4;
        left.Body().Velocity = new Vector3(3f, 0f, 0f);
        right.Body().Velocity = new Vector3(-3f, 0f, 0f);

        host.RunFor(2.0);

        Assert.Empty(left.Log().Entries);
        Assert.Empty(right.Log().Entries);
        // Starting from -2 and 2, each sphere must cover more than 4 units; at 3 units a second, 2
        // seconds allow up to 6. A sphere stopped by the other would not get there.
        Assert.True(left.Transform.Position.X > 2f && right.Transform.Position.X < -2f, "the spheres passed through each other");
    }

    [Fact]
    public void Ignoring_a_pair_that_already_touches_lets_it_fall_through()
    {
        using var host = TestHost.Create();
        var floor = Box(host, "floor", new Vector3(0f, -0.1f, 0f), new Vector3(10f, 0.2f, 10f));
        var ball = Ball(host, "ball", new Vector3(0f, 0.25f, 0f), 0.25f);
        floor.Layer = 6;
        ball.Layer = 7;
        host.RunFor(2.0);
        // Sleep is a precondition of the test: a sleeping body is not moved by gravity, so the
        // change of layers has to wake the ball for it to fall.
        Assert.True(ball.Body().IsSleeping, "the ball came to rest");

        host.Physics.IgnoreLayerCollision(6, 7);
        host.RunFor(1.0);

        Assert.True(ball.Transform.Position.Y < -1f, $"the ball fell through, at {ball.Transform.Position.Y}");
    }
}
