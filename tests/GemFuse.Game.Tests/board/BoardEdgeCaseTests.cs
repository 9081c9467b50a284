/*
 * Covers board code at the edges of its input: a missing gem pool, a grid without cells, screen
 * widths around a threshold, and clipping with nothing to track. The pool test plays a whole level
 * through LevelHarness, while the others put a single component on a bare host. RethrowExceptions
 * is set on those hosts, so an exception inside a component fails the test.
 */
using System.Numerics;
using GemFuse.Engine;
using GemFuse.Engine.Logging;
using GemFuse.Engine.Scenes;
using GemFuse.Game.Board;
using GemFuse.Game.Tests.Harness;

namespace GemFuse.Game.Tests.Board;

public sealed class BoardEdgeCaseTests
{
    [Fact]
    public void A_fusion_whose_next_model_has_no_pool_warns_and_play_goes_on()
    {
        using var play = LevelHarness.Start(LevelHarness.MakeLevel(["345", "424", "232"]));
        // Two Model7 gems fuse into Model8, whose pool is taken away here before they meet. Both
        // still leave the tally, so it ends empty.
        PoolManager.Instance!.pools.RemoveAll(p => p.tag == "Gem8");
        play.DropGem(GemModels.Model7, new Vector3(6.5f, 3.4f, 4.5f), taken: true);
        play.DropGem(GemModels.Model7, new Vector3(6.5f, 5.5f, 4.5f), taken: true);
        play.RunFor(2.0);

        Assert.True(play.Host.Log.Contains(LogLevel.Warning, PoolManager.MissingTagWarning));
        Assert.Empty(play.Tally.allGem);
        Assert.True(play.Selection.isActive);
    }

    [Fact]
    public void The_rarest_model_of_an_empty_board_is_a_uniform_draw_in_range()
    {
        using var host = new GameHost(new GameHostOptions { Seed = 2, RethrowExceptions = true });
        var grid = new GameObject(host, "Grid").AddComponent<GridManager>();
        // Both bounds are included. With no cells to count, 200 draws must give both 2 and 3 and
        // nothing else.
        grid.minGemValue = 2;
        grid.maxGemValue = 3;
        var seen = Enumerable.Range(0, 200).Select(_ => grid.GetMinGemValue()).Distinct().Order();
        Assert.Equal([2, 3], seen);
    }

    /// <summary>
    /// X stays at 1 for a width of 1234; in the rows below that it grows by about 0.000234 for each
    /// pixel lost, from 0.637 at 1233 to 0.757 at 720.
    /// </summary>
    [Theory]
    [InlineData(1234, 1f)]
    [InlineData(1233, 0.6369382f)]
    [InlineData(1080, 0.6727528f)]
    [InlineData(720, 0.7570225f)]
    public void The_plane_widens_only_on_screens_narrower_than_1234_pixels(int width, float expectedX)
    {
        using var host = new GameHost(new GameHostOptions { ScreenWidth = width, ScreenHeight = 1920, RethrowExceptions = true });
        var plane = new GameObject(host, "Plane").AddComponent<PlaneScale>();
        plane.Transform.LocalScale = new Vector3(1f, 2f, 3f);
        host.Step(FixedSteps.Frame);
        Assert.Equal(expectedX, plane.Transform.LocalScale.X, 4);
        Assert.Equal((2f, 3f), (plane.Transform.LocalScale.Y, plane.Transform.LocalScale.Z));
    }

    [Fact]
    public void Clipping_feeds_the_tracked_position_and_leaves_the_material_alone_without_one()
    {
        using var host = new GameHost(new GameHostOptions { RethrowExceptions = true });
        var obj = new GameObject(host, "Clipped");
        obj.AddComponent<Engine.Rendering.MeshRenderer>().Material = new Engine.Rendering.Material("m", Engine.Mathematics.Color.White);
        var clipping = obj.AddComponent<Clipping>();
        host.Step(FixedSteps.Frame);
        // Without a tracked object the frame must leave the property unset rather than write a
        // zero position.
        Assert.False(clipping._materialRef!.HasProperty(Clipping.PositionProperty));

        var tracked = new GameObject(host, "Tracked").Transform;
        tracked.Position = new Vector3(1f, 2f, 3f);
        clipping.objectTrack = tracked;
        host.Step(FixedSteps.Frame);
        Assert.Equal(new Vector4(1f, 2f, 3f, 0f), clipping._materialRef.GetVector(Clipping.PositionProperty));
    }
}
