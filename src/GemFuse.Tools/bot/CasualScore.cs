using GemFuse.Game.Board;
using GemFuse.Game.Board.Model;

namespace GemFuse.Tools.Bot;

/// <summary>
/// The casual player's rule for a chain: goal progress counts most, gems that count at once, then the fusions they
/// will make with loose gems of their model in the collector. Length breaks ties, and a chain of a model below a
/// goal's gains a little, the more the nearer.
/// </summary>
public static class CasualScore
{
    public static double Of(BoardModel board, IReadOnlyList<(int X, int Y)> chain)
    {
        ArgumentNullException.ThrowIfNull(board);
        ArgumentNullException.ThrowIfNull(chain);
        var model = (GemModels)board.Board.ModelAt(chain[0].X, chain[0].Y);
        var length = chain.Count;
        var direct = 0.0;
        var fused = 0.0;
        var feeder = 0.0;
        var fusions = (length + board.Collector.Loose(model)) / 2;
        var next = model + 1;
        var goals = board.Goals;
        for (var g = 0; g < goals.GoalCount; g++)
        {
            var left = goals.Left(g);
            if (left <= 0)
            {
                continue;
            }

            var goal = goals.Model(g);
            if (GoalRule.Counts(goal, model))
            {
                direct += Math.Min(length, left);
            }

            if (FusionRule.Fuses(model) && GoalRule.Counts(goal, next))
            {
                fused += Math.Min(fusions, left);
            }

            if (goal != GemModels.ModelAll && goal > next)
            {
                feeder += length * Math.Pow(0.5, goal - next);
            }
        }

        return (10.0 * direct) + (4.0 * fused) + (2.0 * feeder) + length;
    }
}
