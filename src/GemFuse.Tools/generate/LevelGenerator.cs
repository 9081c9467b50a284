using System.Globalization;
using GemFuse.Engine.Mathematics;
using GemFuse.Game.Board;
using GemFuse.Game.Levels;

namespace GemFuse.Tools.Generate;

/// <summary>
/// Draws new levels: a board outline (<see cref="BoardShapes"/>), the range and weights of new gems, the gold target,
/// and one to three goals whose counts are first guesses for the curve's median game length; the tuner then sets the
/// counts and the move budget with the bots. Each level's draws follow from the seed and the level number alone, so a
/// level comes out the same whichever levels are generated with it.
/// </summary>
public static class LevelGenerator
{
    /// <summary>Every fifth level is a boss level.</summary>
    public const int BossEvery = 5;

    // Gems a median move gathers for a goal of each kind, for the first guess of the counts.
    private const double AnyPerMove = 6.0;
    private const double BoardModelPerMove = 2.2;
    private const double TopModelPerMove = 0.8;
    private const double FusedModelPerMove = 0.35;

    public static bool IsBoss(int level) => level % BossEvery == 0;

    /// <summary>The scene name of a level: Level07, Level35Boss, Level100Boss.</summary>
    public static string SceneName(int level) =>
        string.Create(CultureInfo.InvariantCulture, $"Level{level:00}{(IsBoss(level) ? "Boss" : string.Empty)}");

    /// <summary>The seed of one level's draws.</summary>
    public static ulong LevelSeed(ulong seed, int level) => Tools.Bot.BotRunner.GameSeed(seed, level, -1);

    /// <summary>The untuned level <paramref name="level"/> of a run seeded with <paramref name="seed"/>, with a move
    /// budget of about <paramref name="medianMoves"/>.</summary>
    public static GeneratedLevel Draft(int level, ulong seed, int medianMoves)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(level, 1);
        var random = new GameRandom(LevelSeed(seed, level));
        var boss = IsBoss(level);

        var outline = random.Range(0, BoardShapes.Count);
        var board = BoardShapes.Draw(outline, random, boss ? 8 : BoardShapes.MinRows);

        // Mostly models 1 to 6; some levels start at 2 or stop at 5.
        var range = random.Range(0, 10);
        var (min, max) = range switch { < 2 => (2, 6), < 4 => (1, 5), _ => (1, 6) };
        var weights = new int[8];
        for (var model = min; model < max; model++)
        {
            weights[model] = 1;
        }

        // Now and then one model comes twice as often.
        if (random.Range(0, 3) == 0)
        {
            weights[random.Range(min, max)] = 2;
        }

        int[] matter = random.Range(0, 6) switch { 0 => [60, 0, 40], 1 => [80, 0, 20], _ => [70, 0, 30] };

        var goals = DrawGoals(random, boss, min, max, medianMoves);
        var data = new GridSystemData
        {
            level = level,
            gridSizeX = board[0].Length,
            gridSizeY = board.Length,
            baseValue = 0,
            moveCount = medianMoves,
            GemOptionsList = [.. goals.Select(g => new GemOptions { gemModel = g.Model, targetGemCount = g.Count })],
            colorController = new SelectColorScriptable { name = "ColorTable" },
            gridDirectionDatas = null,
            grids = string.Empty,
        };
        var name = SceneName(level);
        var file = new LevelFile
        {
            Name = name,
            Path = $"content/levels/{name}.json",
            Board = board,
            GemPercent = weights,
            MatterPercent = matter,
            MinGemValue = min,
            MaxGemValue = max,
            TargetGold = 35 + (5 * level) + (boss ? 10 : 0),
            Data = data,
        };
        return new GeneratedLevel(file, BoardShapes.Name(outline));
    }

    private static List<(GemModels Model, int Count)> DrawGoals(GameRandom random, bool boss, int min, int max, int moves)
    {
        var count = boss ? 3 : random.Range(0, 10) switch { < 3 => 1, < 8 => 2, _ => 3 };
        // More goals share the moves: each gathers less of its own.
        var share = count switch { 1 => 1.0, 2 => 0.6, _ => 0.45 };
        var kinds = new List<int> { 0, 1, 2, 3 };
        var goals = new List<(GemModels Model, int Count)>();
        while (goals.Count < count)
        {
            var kind = kinds[random.Range(0, kinds.Count)];
            (GemModels Model, double PerMove) goal = kind switch
            {
                0 => (GemModels.ModelAll, AnyPerMove),
                1 => ((GemModels)random.Range(min, max - 1), BoardModelPerMove),
                2 => ((GemModels)max, TopModelPerMove),
                _ => ((GemModels)Math.Min(max + 1, (int)GemModels.Model7), FusedModelPerMove),
            };
            if (goals.Any(g => g.Model == goal.Model))
            {
                continue;
            }

            kinds.Remove(kind);
            goals.Add((goal.Model, Math.Max(2, (int)Math.Round(goal.PerMove * moves * share))));
        }

        return goals;
    }
}
