using GemFuse.Engine.Tweens;
using GemFuse.Game.Levels;
namespace GemFuse.Game.Board;

/// <summary>The move hint: the first group of three connected gems of one model pulses; a board without one is
/// shuffled and searched again.</summary>
public sealed partial class GridManager
{
    /// <summary>Shuffles tried before the board is given a group outright; a board whose gems cannot form any group
    /// would otherwise shuffle for ever.</summary>
    public const int MaxShufflesPerHint = 10;

    private const float ShuffleMoveSeconds = 0.75f;

    private int _shufflesThisHint;

    // Working lists of the search and the shuffle, kept so that a hint makes no garbage.
    private readonly List<GridController> _shuffleCells = [];
    private readonly List<GridController> _neighbours = [];
    private readonly List<GemModels> _askedModels = [];

    /// <summary>Finds and pulses a group; shuffles (a bounded number of times) when there is none.</summary>
    public void FindGem()
    {
        _shufflesThisHint = 0;
        while (!TryHint())
        {
            if (_shufflesThisHint >= MaxShufflesPerHint)
            {
                ForceGroup();
                TryHint();
                return;
            }

            _shufflesThisHint++;
            Shuffle();
        }
    }

    /// <summary>Fills <paramref name="group"/> with the group the hint would show on the board as it stands: true when
    /// there is one. Nothing pulses or shuffles, and the hint's own lists stay as they are.</summary>
    public bool FindHintGroup(List<GridController> group)
    {
        ArgumentNullException.ThrowIfNull(group);
        return FindGroup(_askedModels, group);
    }

    /// <summary>One search: goal models in goal order, then Model1 to Model8. True when a group now pulses.</summary>
    private bool TryHint()
    {
        if (!FindGroup(targetGemModels, newGridControllers))
        {
            return false;
        }

        SetPunchActiveGem(true);
        return true;
    }

    /// <summary>The hint's search: the goals' models (into <paramref name="models"/>) in goal order, then Model1 to
    /// Model8; the first group of three or more connected gems ends up in <paramref name="group"/>.</summary>
    private bool FindGroup(List<GemModels> models, List<GridController> group)
    {
        models.Clear();
        group.Clear();
        if (LevelHelper.Instance is { } levelHelper)
        {
            foreach (var goal in levelHelper.goalOptions)
            {
                if (goal.active)
                {
                    models.Add(goal.gemModel);
                }
            }
        }

        foreach (var model in models)
        {
            if (ScanFor(model, group))
            {
                return true;
            }
        }

        for (var model = GemModels.Model1; model <= GemModels.Model8; model++)
        {
            if (ScanFor(model, group))
            {
                return true;
            }
        }

        return false;
    }

    private bool ScanFor(GemModels model, List<GridController> group)
    {
        for (var x = 0; x < Width; x++)
        {
            for (var y = 0; y < Height; y++)
            {
                group.Clear();
                var cell = allGrids![x, y];
                if (cell is null || cell.GetGem() is not { } gem)
                {
                    continue;
                }

                var own = gem.GetGemModel();
                if (model != GemModels.ModelAll && own != model)
                {
                    continue;
                }

                group.Add(cell);
                GrowGroup(group, model == GemModels.ModelAll ? own : model, cell.GridX, cell.GridY, 0);
                if (group.Count > 2)
                {
                    return true;
                }
            }
        }

        group.Clear();
        return false;
    }

    /// <summary>Swaps gems between randomly drawn pairs of cells; a pair drawn twice loses one cell and swaps nothing.</summary>
    private void Shuffle()
    {
        var cells = _shuffleCells;
        cells.Clear();
        for (var x = 0; x < Width; x++)
        {
            for (var y = 0; y < Height; y++)
            {
                if (allGrids![x, y] is { } cell)
                {
                    cells.Add(cell);
                }
            }
        }

        while (cells.Count > 0)
        {
            var i = Random.Range(0, cells.Count);
            var j = Random.Range(0, cells.Count);
            var a = cells[i];
            var b = cells[j];
            cells.Remove(a);
            cells.Remove(b);
            if (a == b)
            {
                continue;
            }

            var gemA = a.GetGem();
            var gemB = b.GetGem();
            a.SetGem(gemB);
            b.SetGem(gemA);
            Glide(gemB, a);
            Glide(gemA, b);
        }
    }

    /// <summary>Gives the board a group outright: the first cell with two neighbours, and those two, get gems of the
    /// first cell's model. Used only when shuffling found nothing, e.g. when no model has three gems on the board.</summary>
    private void ForceGroup()
    {
        for (var x = 0; x < Width; x++)
        {
            for (var y = 0; y < Height; y++)
            {
                if (allGrids![x, y] is not { } cell || cell.GetGem() is not { } gem)
                {
                    continue;
                }

                var neighbours = _neighbours;
                neighbours.Clear();
                for (var i = x - 1; i <= x + 1 && neighbours.Count < 2; i++)
                {
                    for (var j = y - 1; j <= y + 1 && neighbours.Count < 2; j++)
                    {
                        if ((i != x || j != y) && GetGridAtPosition(i, j) is { } neighbour && neighbour.GetGem() is not null)
                        {
                            neighbours.Add(neighbour);
                        }
                    }
                }

                if (neighbours.Count < 2)
                {
                    continue;
                }

                foreach (var neighbour in neighbours)
                {
                    ReplaceGem(neighbour, gem.GetGemModel());
                }

                return;
            }
        }

        Log.Warning("The board cannot hold a chain: no cell has two neighbours.");
    }

    private void Glide(Gem? gem, GridController cell)
    {
        if (gem is null)
        {
            return;
        }

        gem.SetGridController(cell);
        gem.Transform.TweenMove(cell.Transform.Position, ShuffleMoveSeconds);
    }
}
