using GemFuse.Game.Board;
using GemFuse.Game.Board.Model;
using GemFuse.Game.Levels;

namespace GemFuse.Tools.Bot;

/// <summary>The level scene of the running host as a <see cref="BoardModel"/>: its board, its loose collector gems and
/// its open goals with the moves left.</summary>
public static class SceneBoard
{
    /// <summary>A copy of the scene's level in play, refilling by the given values; none while the scene has no
    /// board or no goals.</summary>
    public static BoardModel? Snapshot(int[] gemPercent, int[] matterPercent, int minValue, int maxValue)
    {
        if (GridManager.Instance is not { allGrids: not null } grid || LevelHelper.Instance is not { } helper)
        {
            return null;
        }

        var goals = new List<(GemModels, int)>();
        foreach (var goal in helper.goalOptions)
        {
            if (goal.active)
            {
                goals.Add((goal.gemModel, goal.count));
            }
        }

        var model = new BoardModel(grid.Width, grid.Height, gemPercent, matterPercent, minValue, maxValue, goals) { MovesLeft = helper.moveCount };
        model.Board.CopyFrom(grid.ReadBoard());
        if (TotalController.Instance is { } tally)
        {
            foreach (var gem in tally.allGem)
            {
                if (gem.GetGameStates() == GemStates.RigidbodyActive)
                {
                    model.Collector.AddLoose(gem.GetGemModel());
                }
            }
        }

        return model;
    }

    /// <summary>The scene's level in play, refilling by the board's own values as they stand.</summary>
    public static BoardModel? Snapshot() =>
        GridManager.Instance is { } grid ? Snapshot(grid.gemPercent, grid.matterPercent, grid.minGemValue, grid.maxGemValue) : null;
}
