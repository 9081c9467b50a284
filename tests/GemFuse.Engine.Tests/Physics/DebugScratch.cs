/*
 * Drops a ball from y 3 onto a static floor for 240 frames and prints its position, velocities and
 * sleep state every sixth frame, for reading by eye, as it makes no assertions.
 */
using System.Numerics;
using Xunit.Abstractions;
using static GemFuse.Engine.Tests.Physics.PhysicsScene;

namespace GemFuse.Engine.Tests.Physics;

public sealed class DebugScratch(ITestOutputHelper output)
{
    [Fact]
    public void Fall()
    {
        using var host = TestHost.Create();
        Box(host, "floor", new Vector3(0f, -0.1f, 0f), new Vector3(10f, 0.2f, 10f));
        var ball = Ball(host, "ball", new Vector3(0f, 3f, 0f), 0.25f);
        for (var i = 0; i < 240; i++)
        {
            host.Step(TestHost.Frame);
            if (i % 6 == 0) output.WriteLine($"{i} pos {ball.Transform.Position} v {ball.Body().Velocity} w {ball.Body().AngularVelocity} sleep {ball.Body().IsSleeping}");
        }
    }
}
