/*
 * Measures the bytes allocated by a hint search on the largest shipped level, its board put back
 * without a group before each search.
 */
using GemFuse.Game.Content;
using GemFuse.Tools.Bench;

namespace GemFuse.Game.Tests.Board;

public sealed class HintAllocationTests
{
    private static readonly GameContent Content = GameContent.LoadShipped();

    [Fact]
    public void A_hint_that_must_shuffle_the_board_allocates_nothing_once_its_tweens_come_from_the_pool()
    {
        using var level = BenchLevel.Start(Content, BenchLevel.LargestLevel(Content));
        level.ArrangeWithoutGroup();
        var shuffles = 0;

        var allocated = AllocationProbe.SteadyStateBytes(() =>
        {
            level.RestoreArrangement();
            level.Step();
            level.RestoreArrangement();
            level.FindHint();
            // Counts rounds run, so zero bytes cannot come from a probe that never called this.
            shuffles++;
        }, rounds: 20, warmUpRounds: 200);

        Assert.Equal(0, allocated);
        Assert.True(shuffles > 0);
    }
}
