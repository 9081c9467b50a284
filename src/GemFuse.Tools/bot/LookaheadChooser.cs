using GemFuse.Engine.Mathematics;
using GemFuse.Game.Board;
using GemFuse.Game.Levels;

namespace GemFuse.Tools.Bot;

/// <summary>
/// The skilled player: takes the board as it stands into a <see cref="BoardModel"/>, and for each of the most
/// promising chains plays a few seeded rollouts a few moves deep (the chain, then the casual rule), and draws the chain
/// whose rollouts end nearest the goals; a win counts most, and an earlier win more. Every candidate meets the same
/// refills, so they are compared on equal luck.
/// </summary>
public sealed class LookaheadChooser : ChainChooser
{
    public const int Rollouts = 6;
    public const int Depth = 3;
    public const int Candidates = 8;
    private const int RootSearchBudget = 4000;
    private const int RolloutSearchBudget = 200;

    private readonly LevelFile _level;
    private readonly ulong _seed;
    private int _decisions;

    public LookaheadChooser(LevelFile level, ulong seed)
    {
        ArgumentNullException.ThrowIfNull(level);
        _level = level;
        _seed = seed;
    }

    public override (int X, int Y)[]? Choose()
    {
        if (Snapshot() is not { } board)
        {
            return BotPlayer.ChooseChain();
        }

        var candidates = board.Chains(RootSearchBudget)
            .Select(chain => (Chain: chain, Score: board.Score(chain)))
            .OrderByDescending(c => c.Score)
            .Take(Candidates)
            .Select(c => c.Chain)
            .ToList();
        _decisions++;
        if (candidates.Count <= 1)
        {
            return candidates.FirstOrDefault();
        }

        var start = Enumerable.Range(0, board.GoalCount).Select(board.GoalLeft).ToArray();
        var sim = board.Clone();
        (int X, int Y)[]? best = null;
        var bestValue = double.MinValue;
        foreach (var candidate in candidates)
        {
            var value = 0.0;
            for (var r = 0; r < Rollouts; r++)
            {
                sim.CopyFrom(board);
                value += Rollout(sim, candidate, new GameRandom(BotRunner.GameSeed(_seed, _decisions, r)), start);
            }

            if (value > bestValue)
            {
                bestValue = value;
                best = candidate;
            }
        }

        return best;
    }

    private static double Rollout(BoardModel sim, (int X, int Y)[] first, GameRandom random, int[] start)
    {
        sim.Play(first, random);
        for (var move = 1; move < Depth && !sim.IsWon && sim.MovesLeft > 0; move++)
        {
            var chains = sim.Chains(RolloutSearchBudget);
            if (chains.Count == 0)
            {
                break;
            }

            var next = chains[0];
            var nextScore = sim.Score(next);
            for (var i = 1; i < chains.Count; i++)
            {
                var score = sim.Score(chains[i]);
                if (score > nextScore)
                {
                    next = chains[i];
                    nextScore = score;
                }
            }

            sim.Play(next, random);
        }

        if (sim.IsWon)
        {
            return 2.0 + (0.05 * sim.MovesLeft);
        }

        var progress = 0.0;
        for (var g = 0; g < start.Length; g++)
        {
            progress += start[g] <= 0 ? 1.0 : (start[g] - sim.GoalLeft(g)) / (double)start[g];
        }

        return progress / Math.Max(1, start.Length);
    }

    /// <summary>The scene's board, collector and open goals; none while the scene has no board.</summary>
    private BoardModel? Snapshot()
    {
        if (GridManager.Instance is not { allGrids: not null } grid || LevelHelper.Instance is not { } helper)
        {
            return null;
        }

        var goals = helper.goalOptions.Where(g => g.active).Select(g => (g.gemModel, g.count)).ToList();
        var board = new BoardModel(grid.Width, grid.Height, _level, goals) { MovesLeft = helper.moveCount };
        for (var x = 0; x < grid.Width; x++)
        {
            for (var y = 0; y < grid.Height; y++)
            {
                if (grid.GetGridAtPosition(x, y) is { } cell)
                {
                    board.SetCell(x, y, cell.GetGem()?.GetGemModel());
                }
            }
        }

        if (TotalController.Instance is { } tally)
        {
            foreach (var gem in tally.allGem)
            {
                if (gem.GetGameStates() == GemStates.RigidbodyActive)
                {
                    board.AddLoose(gem.GetGemModel());
                }
            }
        }

        return board;
    }
}
