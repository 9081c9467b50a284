/*
 * Each public method works out the one value that changes, takes the other from the level, and
 * leaves the building to Copy. Since a new LevelFile comes back, calls can be chained, and a
 * caller must keep the result to see the change.
 */
using GemFuse.Game.Levels;

namespace GemFuse.Tools.Generate;

/// <summary>Copies of a level with another move budget or other goal counts; the level itself is left as it is.</summary>
public static class LevelEdits
{
    public static LevelFile WithBudget(this LevelFile level, int moves)
    {
        ArgumentNullException.ThrowIfNull(level);
        return Copy(level, moves, [.. level.Data.GemOptionsList.Select(g => g.targetGemCount)]);
    }

    /// <summary>
    /// Counts pair with the goals by position: a shorter list throws on the missing index, and
    /// surplus entries are ignored.
    /// </summary>
    public static LevelFile WithGoalCounts(this LevelFile level, IReadOnlyList<int> counts)
    {
        ArgumentNullException.ThrowIfNull(level);
        ArgumentNullException.ThrowIfNull(counts);
        return Copy(level, level.Data.moveCount, counts);
    }

    /// <summary>The goal counts times <paramref name="factor"/>, each at least 1.</summary>
    public static LevelFile WithGoalCountsScaled(this LevelFile level, double factor)
    {
        ArgumentNullException.ThrowIfNull(level);
        // Rounding can swallow a small change: at factor 0.95 a count of 20 becomes 19, but 8
        // gives 7.6 and stays 8.
        return Copy(level, level.Data.moveCount, [.. level.Data.GemOptionsList.Select(g => Math.Max(1, (int)Math.Round(g.targetGemCount * factor)))]);
    }

    private static LevelFile Copy(LevelFile level, int moves, IReadOnlyList<int> counts)
    {
        var data = level.Data;
        // Members are copied by hand, so one added to GridSystemData must be added here too, or
        // copies lose its value. Goals are rebuilt as new objects, which keeps the source's counts
        // untouched.
        var copy = new GridSystemData
        {
            level = data.level,
            gridSizeX = data.gridSizeX,
            gridSizeY = data.gridSizeY,
            baseValue = data.baseValue,
            moveCount = moves,
            GemOptionsList = [.. data.GemOptionsList.Select((g, i) => new GemOptions { gemModel = g.gemModel, targetGemCount = counts[i] })],
            colorController = data.colorController,
            gridDirectionDatas = data.gridDirectionDatas,
            grids = data.grids,
        };
        return new LevelFile
        {
            Name = level.Name,
            Path = level.Path,
            Board = level.Board,
            GemPercent = [.. level.GemPercent],
            MatterPercent = [.. level.MatterPercent],
            MinGemValue = level.MinGemValue,
            MaxGemValue = level.MaxGemValue,
            TargetGold = level.TargetGold,
            Data = copy,
        };
    }
}
