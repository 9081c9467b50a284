/*
 * Checks how rigid bodies move: falling, resting, taking forces, switching to and from kinematic,
 * following parents and carrying child colliders. The tests share one pattern: build a scene on a
 * new host, change a body or its transform, step the host, then read the pose or velocity back.
 * Changes to a body show their effect in a later step, so the steps between acting and asserting
 * matter. Floors are 0.2 thick and centred at y = -0.1, which puts their top at 0 and a resting
 * ball's centre at its own radius.
 */
using System.Numerics;
using GemFuse.Engine.Physics;
using GemFuse.Engine.Scenes;
using static GemFuse.Engine.Tests.Physics.PhysicsScene;

namespace GemFuse.Engine.Tests.Physics;

public sealed class RigidbodyTests
{
    /// <summary>
    /// At a gravity of about 10, a drop from 20 lands at roughly 20 units per second after 2
    /// seconds. In 0.02 s the ball then covers 0.4, twice the thickness of the floor, so it could
    /// skip through if only end positions were compared.
    /// </summary>
    [Theory]
    [InlineData(3f)]
    [InlineData(20f)]
    public void A_falling_ball_comes_to_rest_on_a_thin_floor_without_sinking_in(float height)
    {
        using var host = TestHost.Create();
        Box(host, "floor", new Vector3(0f, -0.1f, 0f), new Vector3(10f, 0.2f, 10f));
        var ball = Ball(host, "ball", new Vector3(0f, height, 0f), 0.25f);

        var lowest = float.MaxValue;
        for (var t = 0.0; t < 4.0; t += TestHost.Frame)
        {
            host.Step(TestHost.Frame);
            // Sampled after each step, because a ball that sinks in and is pushed out again would
            // look right at the end. The lower limit of 0.23 allows a sinking of 0.02.
            lowest = MathF.Min(lowest, ball.Transform.Position.Y);
        }

        var rest = ball.Transform.Position;
        Assert.InRange(lowest, 0.23f, 0.26f);
        Assert.InRange(rest.Y, 0.23f, 0.26f);
        Assert.True(new Vector2(rest.X, rest.Z).Length() < 0.05f, $"the ball stayed where it landed, at {rest}");
    }

    [Fact]
    public void Turning_kinematic_on_freezes_a_falling_body_and_off_frees_it()
    {
        using var host = TestHost.Create();
        var gem = Ball(host, "gem", new Vector3(0f, 10f, 0f), 0.25f);
        host.RunFor(0.5);
        Assert.True(gem.Transform.Position.Y < 9f);

        gem.Body().IsKinematic = true;
        host.Step(TestHost.Frame);
        // Read after a step with the flag on, so the step that applies the change is left out of
        // the comparison.
        var frozenAt = gem.Transform.Position;
        host.RunFor(1.0);

        Assert.Equal(frozenAt, gem.Transform.Position);
        Assert.Equal(Vector3.Zero, gem.Body().Velocity);

        // Freed at rest, then pushed down the way the collector does it.
        gem.Body().IsKinematic = false;
        gem.Body().AddForce(new Vector3(0f, -200f, 0f));
        host.Step(0.02f);

        // 200 N on 1 kg for 0.02 s; gravity may join one step later.
        Assert.InRange(gem.Body().Velocity.Y, -4.2f - 0.01f, -4f + 0.01f);
        Assert.True(gem.Transform.Position.Y < frozenAt.Y);
    }

    /// <summary>
    /// A force of 10 acts on a mass of 2 for 0.02 s. Force gives 10 * 0.02 / 2 = 0.1, Acceleration
    /// leaves out the mass for 0.2, Impulse leaves out the time for 5, and VelocityChange leaves
    /// out both for 10.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 0.1f)]
    [InlineData(ForceMode.Acceleration, 0.2f)]
    [InlineData(ForceMode.Impulse, 5f)]
    [InlineData(ForceMode.VelocityChange, 10f)]
    public void A_force_changes_the_velocity_at_the_next_step_by_its_mode(ForceMode mode, float expectedSpeed)
    {
        using var host = TestHost.Create();
        var gem = Ball(host, "gem", Vector3.Zero, 0.25f);
        gem.Body().UseGravity = false;
        gem.Body().Mass = 2f;

        gem.Body().AddForce(new Vector3(10f, 0f, 0f), mode);
        // AddForce only queues the push; the velocity stays put until the step.
        Assert.Equal(Vector3.Zero, gem.Body().Velocity);
        host.Step(0.02f);

        Assert.Equal(expectedSpeed, gem.Body().Velocity.X, 4);
        // The force is spent after one step. If it were kept, the Force case would now read 0.2.
        host.Step(0.02f);
        Assert.Equal(expectedSpeed, gem.Body().Velocity.X, 4);
    }

    [Fact]
    public void A_kinematic_body_ignores_forces()
    {
        using var host = TestHost.Create();
        var gem = Ball(host, "gem", Vector3.Zero, 0.25f, Motion.Kinematic);

        gem.Body().AddForce(new Vector3(0f, 100f, 0f), ForceMode.VelocityChange);
        host.RunFor(0.2);
        // Freed without gravity, the body would drift off if the earlier push had been stored
        // instead of dropped.
        gem.Body().IsKinematic = false;
        gem.Body().UseGravity = false;
        host.RunFor(0.2);

        Assert.Equal(Vector3.Zero, gem.Transform.Position);
    }

    /// <summary>
    /// The paddle moves at 2 units per second from x = -1 to just under 1, so its front face ends
    /// near 1.1. The ball must be beyond that face, which rules out the paddle passing through it.
    /// </summary>
    [Fact]
    public void A_moving_kinematic_body_pushes_a_free_one_away()
    {
        using var host = TestHost.Create();
        Box(host, "floor", new Vector3(0f, -0.1f, 0f), new Vector3(20f, 0.2f, 20f));
        var ball = Ball(host, "ball", new Vector3(0f, 0.25f, 0f), 0.25f);
        var paddle = Box(host, "paddle", new Vector3(-1f, 0.25f, 0f), new Vector3(0.2f, 0.5f, 2f), Motion.Kinematic);

        for (var t = 0f; t < 1f; t += TestHost.Frame)
        {
            paddle.Transform.Position = new Vector3(-1f + (2f * t), 0.25f, 0f);
            host.Step(TestHost.Frame);
        }

        Assert.True(ball.Transform.Position.X > 1.1f, $"the ball was pushed ahead of the paddle, at {ball.Transform.Position.X}");
        // The filter drops the contacts with the floor. A single enter is expected, so the contact
        // must not end and begin again during the push.
        Assert.Equal(["collision-enter:paddle"], ball.Log().Entries.Where(e => e.StartsWith("collision-enter:paddle", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The parent doubles lengths, so the child starts at world height 1 + 2 * 1 = 3. Physics works
    /// in world space, and the result has to be turned back into local values through the parent's
    /// position, rotation and scale: resting at world y 0.5 means local y (0.5 - 1) / 2 = -0.25.
    /// </summary>
    [Fact]
    public void A_free_child_writes_its_world_pose_through_a_moved_scaled_parent()
    {
        using var host = TestHost.Create();
        Box(host, "floor", new Vector3(0f, -0.1f, 0f), new Vector3(20f, 0.2f, 20f));
        var parent = new GameObject(host, "parent");
        parent.Transform.Position = new Vector3(3f, 1f, 0f);
        parent.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        parent.Transform.LocalEulerAngles = new Vector3(0f, 90f, 0f);
        var ball = Ball(host, "ball", Vector3.Zero, 0.25f);
        ball.Transform.SetParent(parent.Transform, worldPositionStays: false);
        ball.Transform.LocalPosition = new Vector3(0f, 1f, 0f);

        host.RunFor(2.0);

        // Scaled twice, the ball's radius is 0.5; it rests on the floor under its start.
        AssertClose(new Vector3(3f, 0.5f, 0f), ball.Transform.Position, 0.05f);
        Assert.Equal(0.5f, ball.Transform.Position.Y, 1);
        Assert.Equal(2f, ball.Transform.LossyScale.X);
    }

    [Fact]
    public void Moving_a_free_body_by_hand_puts_it_there()
    {
        using var host = TestHost.Create();
        var gem = Ball(host, "gem", new Vector3(0f, 5f, 0f), 0.25f);
        host.RunFor(0.3);

        gem.Transform.Position = new Vector3(7f, 20f, 0f);
        host.Step(0.02f);

        Assert.Equal(7f, gem.Transform.Position.X, 3);
        // After 0.3 s of falling the speed is about 3, or 0.06 per step. The range therefore
        // passes whether the move keeps that speed or clears it.
        Assert.InRange(gem.Transform.Position.Y, 19.9f, 20f);
    }

    [Fact]
    public void Colliders_on_children_move_with_the_parents_rigidbody()
    {
        using var host = TestHost.Create();
        Box(host, "floor", new Vector3(0f, -0.1f, 0f), new Vector3(20f, 0.2f, 20f));
        var body = new GameObject(host, "body");
        body.Transform.Position = new Vector3(0f, 3f, 0f);
        body.AddComponent<Rigidbody>();
        // Static gives the foot no rigidbody of its own, so its collider attaches to the one on
        // the parent.
        var foot = Ball(host, "foot", Vector3.Zero, 0.25f, Motion.Static);
        foot.Transform.SetParent(body.Transform, worldPositionStays: false);
        foot.Transform.LocalPosition = new Vector3(0f, -1f, 0f);

        host.RunFor(3.0);

        // The body stands on its foot: one unit above the foot's resting height.
        Assert.InRange(body.Transform.Position.Y, 1.2f, 1.3f);
        Assert.Same(body.GetComponent<Rigidbody>(), foot.GetComponent<Collider>()!.AttachedRigidbody);
    }

    [Fact]
    public void Removing_the_rigidbody_leaves_its_colliders_static()
    {
        using var host = TestHost.Create();
        var gem = Ball(host, "gem", new Vector3(0f, 5f, 0f), 0.25f);
        host.RunFor(0.2);
        host.Scenes.Destroy(gem.Body());
        host.Step(TestHost.Frame);
        // Read one step after the removal, so that only later movement counts.
        var stoppedAt = gem.Transform.Position;

        var falling = Ball(host, "falling", new Vector3(0f, stoppedAt.Y + 1f, 0f), 0.25f);
        host.RunFor(1.5);

        Assert.Equal(stoppedAt, gem.Transform.Position);
        Assert.Null(gem.GetComponent<Collider>()!.AttachedRigidbody);
        // Two radii of 0.25 keep the centres 0.5 apart, so the second ball must come to rest on
        // the first, which no longer gives way.
        Assert.InRange(falling.Transform.Position.Y, stoppedAt.Y + 0.45f, stoppedAt.Y + 0.51f);
    }

    /// <summary>
    /// Two runs on separate hosts must agree exactly, since the arrays are compared without
    /// tolerance. Consecutive balls start at least 0.54 apart, just over their diameter of 0.5, so
    /// the pile makes many contacts, and any dependence on unordered data or leftover state would
    /// soon show in the positions.
    /// </summary>
    [Fact]
    public void The_same_scene_plays_out_the_same_every_time()
    {
        static Vector3[] Play()
        {
            using var host = TestHost.Create();
            Box(host, "floor", new Vector3(0f, -0.1f, 0f), new Vector3(4f, 0.2f, 4f));
            Box(host, "wall", new Vector3(2f, 1f, 0f), new Vector3(0.2f, 2f, 4f));
            var balls = Enumerable.Range(0, 12)
                .Select(i => Ball(host, $"ball{i}", new Vector3((i % 4 * 0.3f) - 0.5f, 0.5f + (i * 0.4f), (i % 3 * 0.2f) - 0.2f), 0.25f))
                .ToList();
            balls[0].Body().AddForce(new Vector3(300f, 0f, 40f));
            host.RunFor(3.0);
            return balls.Select(b => b.Transform.Position).ToArray();
        }

        Assert.Equal(Play(), Play());
    }

    [Fact]
    public void Velocity_set_before_the_body_joins_the_world_is_its_start_velocity()
    {
        using var host = TestHost.Create();
        var obj = new GameObject(host, "gem");
        using (host.Scenes.BeginConstruction())
        {
            var body = obj.AddComponent<Rigidbody>();
            body.UseGravity = false;
            body.Velocity = new Vector3(0f, 0f, 2f);
            obj.AddComponent<SphereCollider>();
        }

        host.RunFor(0.5);

        // 2 units per second for 0.5 s gives 1. Gravity is off, and nothing sets the velocity
        // again after the construction scope closes.
        Assert.Equal(1f, obj.Transform.Position.Z, 2);
    }

    [Fact]
    public void Bad_values_are_refused()
    {
        using var host = TestHost.Create();
        var body = new GameObject(host, "gem").AddComponent<Rigidbody>();

        Assert.Throws<ArgumentOutOfRangeException>(() => body.Mass = 0f);
        Assert.Throws<ArgumentOutOfRangeException>(() => body.Drag = -1f);
        Assert.Throws<ArgumentOutOfRangeException>(() => body.Velocity = new Vector3(float.NaN, 0f, 0f));
        Assert.Throws<ArgumentOutOfRangeException>(() => body.AddForce(new Vector3(0f, float.PositiveInfinity, 0f)));
        // The cast makes a value that no ForceMode member has; it must be rejected, not treated as
        // some default mode.
        Assert.Throws<ArgumentOutOfRangeException>(() => body.AddForce(Vector3.One, (ForceMode)9));
        Assert.Throws<ArgumentOutOfRangeException>(() => new GameObject(host).AddComponent<SphereCollider>().Radius = -0.1f);
        Assert.Throws<ArgumentOutOfRangeException>(() => new GameObject(host).AddComponent<BoxCollider>().Size = new Vector3(1f, -1f, 1f));
    }

    /// <summary>
    /// Compares by distance, so the tolerance bounds the whole vector and not each axis. A NaN in
    /// either vector fails, as comparisons with NaN are false. QueryTests uses it too.
    /// </summary>
    internal static void AssertClose(Vector3 expected, Vector3 actual, float tolerance) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
