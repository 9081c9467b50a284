/*
 * Checks that a physics step allocates no managed memory once a scene has settled. The scene mixes
 * a small pile of free balls, a grid of overlapping cells and gems, and one trigger that keeps
 * moving, so the steps have real work to do. A closing cast confirms that the board is still there
 * to be found.
 */
using System.Numerics;
using GemFuse.Engine.Physics;
using GemFuse.Engine.Scenes;
using static GemFuse.Engine.Tests.Physics.PhysicsScene;

namespace GemFuse.Engine.Tests.Physics;

public sealed class StepAllocationTests
{
    [Fact]
    public void A_settled_board_with_a_moving_body_steps_without_allocating()
    {
        using var host = TestHost.Create();
        Box(host, "floor", new Vector3(0f, -0.1f, 0f), new Vector3(3f, 0.2f, 3f));
        for (var i = 0; i < 6; i++)
        {
            Ball(host, $"ball{i}", new Vector3((i % 3 * 0.6f) - 0.6f, 0.3f + (i * 0.3f), 0f), 0.25f);
        }

        // A board of gems standing as kinematic triggers under cells, touching their neighbours.
        var board = new GameObject(host, "board");
        board.Transform.Position = new Vector3(10f, 0f, 0f);
        // Eight columns and five rows, 0.5 apart: i = 11 lands at (1.5, 0.5). Cells 0.9 wide and
        // gems 0.6 across therefore overlap their neighbours.
        for (var i = 0; i < 40; i++)
        {
            var cell = Box(host, $"cell{i}", Vector3.Zero, new Vector3(0.9f, 0.9f, 0.1f));
            cell.Transform.SetParent(board.Transform, worldPositionStays: false);
            cell.Transform.LocalPosition = new Vector3(i % 8 * 0.5f, i / 8 * 0.5f, 0f);
            var gem = Ball(host, $"gem{i}", Vector3.Zero, 0.3f, Motion.Kinematic, trigger: true);
            gem.Transform.SetParent(cell.Transform, worldPositionStays: false);
        }

        var mover = Ball(host, "mover", new Vector3(-10f, 0f, 0f), 0.5f, Motion.Kinematic, trigger: true);
        var physics = host.Physics;
        var step = 0;
        void Round()
        {
            // Circles far from the floor and the board, so it moves without touching anything.
            mover.Transform.Position = new Vector3(-10f + MathF.Sin(step * 0.1f), MathF.Cos(step * 0.1f), 0f);
            physics.Step(0.02f);
            step++;
        }

        Assert.Equal(0, AllocationProbe.SteadyStateBytes(Round, rounds: 300, warmUpRounds: 600));
        // The gem's front at z = -0.3 stands before the cell's at -0.05, so gem0 is met first.
        Assert.True(host.Physics.SphereCast(new Vector3(10f, 0f, -5f), 0.1f, Vector3.UnitZ, 10f, LayerMask.Everything, out var hit));
        Assert.Equal("gem0", hit.Collider.Name);
    }
}
