using System.Numerics;
using GemFuse.Engine.Scenes;
using static GemFuse.Engine.Tests.Physics.PhysicsScene;

namespace GemFuse.Engine.Tests.Physics;

public sealed class DeterminismTests
{
    /// <summary>
    /// The engine walks its broad-phase pairs in the order of a hash whose seed changes with every process, and of
    /// the pairs' tree node numbers. Colliders made beforehand, far away, shift those numbers in one process the way
    /// another process's seed shifts the order: a pile of balls must land bit for bit alike either way.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    [InlineData(23)]
    public void A_pile_of_balls_lands_alike_whatever_the_order_the_engine_finds_its_pairs_in(int strangers)
    {
        Assert.Equal(DropPile(0), DropPile(strangers));
    }

    private static List<string> DropPile(int strangers)
    {
        using var host = TestHost.Create();
        for (var i = 0; i < strangers; i++)
        {
            Box(host, $"far {i}", new Vector3(1000f + (10f * i), 0f, 0f), Vector3.One);
        }

        // A small tub, like the collector: a floor and four walls.
        Box(host, "floor", new Vector3(0f, -0.1f, 0f), new Vector3(3f, 0.2f, 3f));
        Box(host, "left", new Vector3(-1.6f, 1f, 0f), new Vector3(0.2f, 2f, 3f));
        Box(host, "right", new Vector3(1.6f, 1f, 0f), new Vector3(0.2f, 2f, 3f));
        Box(host, "back", new Vector3(0f, 1f, 1.6f), new Vector3(3f, 2f, 0.2f));
        Box(host, "front", new Vector3(0f, 1f, -1.6f), new Vector3(3f, 2f, 0.2f));
        var balls = new List<GameObject>();
        for (var i = 0; i < 20; i++)
        {
            var spot = new Vector3(((i % 4) - 1.5f) * 0.55f, 1f + (0.6f * (i / 4)), ((i % 3) - 1f) * 0.4f);
            balls.Add(Ball(host, $"ball {i}", spot + new Vector3(0.013f * i, 0f, -0.007f * i), 0.25f));
        }

        host.RunFor(3.0);
        return balls.ConvertAll(b =>
        {
            var p = b.Transform.Position;
            var v = b.Body().Velocity;
            return $"{b.Name} {BitConverter.SingleToUInt32Bits(p.X):x8} {BitConverter.SingleToUInt32Bits(p.Y):x8} {BitConverter.SingleToUInt32Bits(p.Z):x8} " +
                   $"{BitConverter.SingleToUInt32Bits(v.X):x8} {BitConverter.SingleToUInt32Bits(v.Y):x8} {BitConverter.SingleToUInt32Bits(v.Z):x8}";
        });
    }
}
