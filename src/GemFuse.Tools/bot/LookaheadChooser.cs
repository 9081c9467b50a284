using GemFuse.Engine.Mathematics;
using GemFuse.Game.Board.Model;
using GemFuse.Game.Levels;

namespace GemFuse.Tools.Bot;

/// <summary>
/// The skilled player: takes the level as it stands into a <see cref="BoardModel"/>, and for each of the most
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
    private readonly ChainSearch _search = new();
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
        if (SceneBoard.Snapshot(_level.GemPercent, _level.MatterPercent, _level.MinGemValue, _level.MaxGemValue) is not { } board)
        {
            return BotPlayer.ChooseChain();
        }

        var candidates = _search.Chains(board.Board, RootSearchBudget)
            .Select(chain => (Chain: chain, Score: CasualScore.Of(board, chain)))
            .OrderByDescending(c => c.Score)
            .Take(Candidates)
            .Select(c => c.Chain)
            .ToList();
        _decisions++;
        if (candidates.Count <= 1)
        {
            return candidates.FirstOrDefault();
        }

        var start = Enumerable.Range(0, board.Goals.GoalCount).Select(board.Goals.Left).ToArray();
        var sim = board.Clone();
        (int X, int Y)[]? best = null;
        var bestValue = double.MinValue;
        foreach (var candidate in candidates)
        {
            var value = 0.0;
            for (var r = 0; r < Rollouts; r++)
            {
                sim.CopyFrom(board);
                value += Rollout(sim, _search, candidate, new GameRandom(BotRunner.GameSeed(_seed, _decisions, r)), start);
            }

            if (value > bestValue)
            {
                bestValue = value;
                best = candidate;
            }
        }

        return best;
    }

    private static double Rollout(BoardModel sim, ChainSearch search, (int X, int Y)[] first, GameRandom random, int[] start)
    {
        sim.Play(first, random);
        for (var move = 1; move < Depth && !sim.Goals.IsWon && sim.MovesLeft > 0; move++)
        {
            var chains = search.Chains(sim.Board, RolloutSearchBudget);
            if (chains.Count == 0)
            {
                break;
            }

            var next = chains[0];
            var nextScore = CasualScore.Of(sim, next);
            for (var i = 1; i < chains.Count; i++)
            {
                var score = CasualScore.Of(sim, chains[i]);
                if (score > nextScore)
                {
                    next = chains[i];
                    nextScore = score;
                }
            }

            sim.Play(next, random);
        }

        if (sim.Goals.IsWon)
        {
            return 2.0 + (0.05 * sim.MovesLeft);
        }

        var progress = 0.0;
        for (var g = 0; g < start.Length; g++)
        {
            progress += start[g] <= 0 ? 1.0 : (start[g] - sim.Goals.Left(g)) / (double)start[g];
        }

        return progress / Math.Max(1, start.Length);
    }
}
