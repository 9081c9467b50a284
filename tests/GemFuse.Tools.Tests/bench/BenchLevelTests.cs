/*
 * Puts a level into the states that the benchmarks measure and checks each one. Every test but the
 * first starts its own BenchLevel from the shared content, drives it with calls such as
 * FillCollector or PressAndHold, lets game time pass, and reads the outcome from the level, from
 * BotPlayer or from a manager's static Instance. Because those instances are static, a level is
 * disposed at the end of its test and no two tests may run at once.
 */
using GemFuse.Game.Board;
using GemFuse.Game.Content;
using GemFuse.Tools.Bench;
using GemFuse.Tools.Bot;

namespace GemFuse.Tools.Tests.Bench;

/// <summary>The states the benchmarks measure must be the states they name, or the figures measure something else.</summary>
public sealed class BenchLevelTests
{
    private static readonly GameContent Content = GameContent.LoadShipped();

    [Fact]
    public void The_largest_level_is_the_shipped_level_with_the_most_cells()
    {
        var largest = BenchLevel.LargestLevel(Content);

        // Cell counts are compared, not names, so where two levels tie for the most cells either
        // may be picked.
        var most = Content.Levels.Values.Max(l => l.Cells().Count());
        Assert.Equal(most, Content.Levels[largest].Cells().Count());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Gems_dropped_into_the_collector_fuse_only_when_asked_to(bool fusing)
    {
        using var level = BenchLevel.Start(Content, BenchLevel.LargestLevel(Content));

        level.DropIntoCollector(20, fusing, settleSeconds: 3.0);

        if (fusing)
        {
            // Fusing must have brought the 20 gems down to 15 or fewer without emptying the
            // collector.
            Assert.InRange(level.CollectorCount, 1, 15);
        }
        else
        {
            Assert.Equal(20, level.CollectorCount);
        }
    }

    [Fact]
    public void A_full_collector_holds_one_gem_below_its_capacity_and_keeps_taking_input()
    {
        using var level = BenchLevel.Start(Content, BenchLevel.LargestLevel(Content));

        level.FillCollector();
        level.RunFor(5.0);

        Assert.Equal(TotalController.Instance!.maxValue - 1, level.CollectorCount);
        Assert.True(BotPlayer.CanPress);
    }

    [Fact]
    public void A_refill_ends_with_a_full_board_and_takes_its_gems_from_the_pool_without_growing_it()
    {
        using var level = BenchLevel.Start(Content, BenchLevel.LargestLevel(Content));
        // Counted after the level has started and before the first refill, so an object that any
        // of the three refills adds and keeps breaks the last assertion.
        var objects = level.Host.Scenes.ObjectCount;

        for (var refill = 0; refill < 3; refill++)
        {
            level.BeginRefill();
            Assert.True(BenchLevel.IsRefilling);
            level.RunFor(3.0);
            Assert.False(BenchLevel.IsRefilling);
            Assert.Empty(BotPlayer.CheckBoard());
        }

        Assert.Equal(objects, level.Host.Scenes.ObjectCount);
    }

    [Fact]
    public void The_arranged_board_has_no_group_so_the_hint_must_shuffle_and_then_finds_one()
    {
        using var level = BenchLevel.Start(Content, BenchLevel.LargestLevel(Content));
        level.ArrangeWithoutGroup();
        Assert.Null(BotPlayer.FindChain());

        level.FindHint();

        // The bot found no chain just before, so a hint of three or more cells can only come from
        // a changed board; RestoreArrangement must then bring back the board without a group.
        Assert.True(GridManager.Instance!.newGridControllers.Count >= 3);
        level.RestoreArrangement();
        Assert.Null(BotPlayer.FindChain());
    }

    [Fact]
    public void A_held_press_keeps_one_gem_chained_while_the_pointer_moves_inside_its_cell()
    {
        using var level = BenchLevel.Start(Content, BenchLevel.LargestLevel(Content));

        level.PressAndHold();
        for (var i = 0; i < 60; i++)
        {
            level.DragFrame();
        }

        Assert.True(SelectionManager.Instance!.isRotate);
        Assert.Single(SelectionManager.Instance.chainFuseControllerList);
    }

    [Theory]
    [InlineData("at rest")]
    [InlineData("dragging")]
    [InlineData("collector full")]
    public void A_steady_frame_of_the_largest_level_allocates_nothing(string state)
    {
        using var level = BenchLevel.Start(Content, BenchLevel.LargestLevel(Content));
        Action frame = level.Step;
        switch (state)
        {
            case "dragging":
                level.PressAndHold();
                frame = level.DragFrame;
                break;
            case "collector full":
                level.FillCollector();
                break;
        }

        // Past the first hint, which searches and pulses a group once the board has been idle for 5 s.
        level.RunFor(6.0);

        // The warm-up rounds let allocations of the first frames pass, so that only those which
        // recur are counted.
        Assert.Equal(0, AllocationProbe.SteadyStateBytes(frame, rounds: 300, warmUpRounds: 300));
    }
}
