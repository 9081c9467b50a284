/*
 * Checks that a body or shape taken over from an object that left the world carries nothing
 * across, and that such turnover stops allocating once warm. Each test first gives an object a
 * striking state, such as a high speed or a large radius, then removes it and builds another. The
 * new object is checked by its transform, its velocity or sphere casts. Most steps call the
 * physics directly with a fixed length, so the number of steps is exact.
 */
using System.Numerics;
using GemFuse.Engine.Physics;
using GemFuse.Engine.Scenes;
using static GemFuse.Engine.Tests.Physics.PhysicsScene;

namespace GemFuse.Engine.Tests.Physics;

/// <summary>Objects that leave the world hand their engine body and shape to the next ones: nothing of the old
/// object may show in the new.</summary>
public sealed class EngineObjectReuseTests
{
    private const float Step = 0.02f;

    [Fact]
    public void A_body_that_takes_over_a_spare_starts_still_where_its_own_transform_is()
    {
        using var host = TestHost.Create();
        var fast = Ball(host, "fast", new Vector3(0f, 5f, 0f), 1f);
        fast.Body().Velocity = new Vector3(30f, 0f, 0f);
        fast.Body().AngularVelocity = new Vector3(0f, 0f, 9f);
        // The step comes before the switch-off so that the engine body really takes on the speed
        // and spin that must not leak.
        host.Physics.Step(Step);
        fast.SetActive(false);

        var kinematic = Ball(host, "kinematic", new Vector3(-4f, 2f, 0f), 0.25f, Motion.Kinematic);
        for (var i = 0; i < 10; i++)
        {
            host.Physics.Step(Step);
        }

        // Left-over speed would show clearly: 30 units a second over 10 steps of 0.02 s is a drift
        // of 6 units. The comparison is exact because nothing should move a still kinematic body.
        Assert.Equal(new Vector3(-4f, 2f, 0f), kinematic.Transform.Position);
        Assert.Equal(Vector3.Zero, kinematic.Body().Velocity);

        kinematic.SetActive(false);
        // Now the change goes the other way, from a kinematic body to a free one, so gravity has
        // to act on it again.
        var free = Ball(host, "free", new Vector3(8f, 3f, 0f), 0.25f);
        host.Physics.Step(Step);
        host.Physics.Step(Step);
        var velocity = free.Body().Velocity;
        Assert.Equal(0f, velocity.X, 4);
        Assert.True(velocity.Y < 0f, "a freed body falls under gravity");
        Assert.Equal(Vector3.Zero, free.Body().AngularVelocity);
    }

    [Fact]
    public void A_spare_shape_takes_the_size_of_its_new_collider()
    {
        using var host = TestHost.Create();
        var big = Ball(host, "big", Vector3.Zero, 2f, Motion.Kinematic);
        host.Physics.Step(Step);
        host.Scenes.Destroy(big);
        host.Step(TestHost.Frame);

        Ball(host, "small", Vector3.Zero, 0.25f, Motion.Kinematic);
        host.Physics.Step(Step);

        // The old radius would hold the first cast's start and meet the second one at once.
        Assert.False(host.Physics.SphereCast(new Vector3(0f, 1f, 0f), 0.01f, Vector3.UnitX, 0.5f, LayerMask.Everything, out _));
        Assert.True(host.Physics.SphereCast(new Vector3(-1f, 0f, 0f), 0.01f, Vector3.UnitX, 2f, LayerMask.Everything, out var hit));
        Assert.Equal("small", hit.Collider.Name);
        // The cast starts 1 from the centre and stops when the surfaces meet: 1 - 0.25 - 0.01 =
        // 0.74.
        Assert.Equal(0.74f, hit.Distance, 2);
    }

    [Fact]
    public void Objects_that_come_and_go_with_their_bodies_allocate_nothing_once_warm()
    {
        using var host = TestHost.Create();
        Box(host, "floor", new Vector3(0f, -0.1f, 0f), new Vector3(6f, 0.2f, 6f));
        var balls = new GameObject[8];
        for (var i = 0; i < balls.Length; i++)
        {
            balls[i] = Ball(host, $"ball{i}", Vector3.Zero, 0.2f);
            // The balls are made once and switched off, so that a round only toggles existing
            // objects and any allocation comes from the toggling or the step.
            balls[i].SetActive(false);
        }

        var round = 0;
        void Round()
        {
            // Two leave and two come back a round, as gems fuse and new ones land.
            var leaving = balls[round % balls.Length];
            // With an offset of 4 among 8 balls, the ball that comes in at round r leaves at round
            // r + 4. Ball 4 comes in at round 0 and leaves at round 4, so from round 3 on four
            // balls are active after each round.
            var coming = balls[(round + 4) % balls.Length];
            leaving.SetActive(false);
            coming.Transform.Position = new Vector3((round % 5 * 0.5f) - 1f, 1f, 0f);
            coming.SetActive(true);
            host.Physics.Step(Step);
            round++;
        }

        // The warm-up rounds let lists and pools reach their full size first; the 200 rounds after
        // it must then allocate exactly 0 bytes.
        Assert.Equal(0, AllocationProbe.SteadyStateBytes(Round, rounds: 200, warmUpRounds: 200));
    }
}
