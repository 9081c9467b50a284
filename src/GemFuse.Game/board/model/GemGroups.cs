namespace GemFuse.Game.Board.Model;

/// <summary>
/// The groups of a board: connected gems of one model (diagonals count), grown from a cell through its neighbours in
/// <see cref="GemBoard.Neighbours"/> order, and the hint's search for the first group of three. It keeps its working
/// lists, so a search makes no garbage.
/// </summary>
public sealed class GemGroups
{
    /// <summary>Gems a group needs before the hint shows it.</summary>
    public const int HintGroupSize = 3;

    private readonly List<List<(int X, int Y)>> _aroundByDepth = [];

    /// <summary>Grows <paramref name="group"/> from (x, y) through the neighbours of <paramref name="model"/>, depth
    /// first, each neighbour before the next one of its cell; cells already in the group are passed over.</summary>
    public void Grow(GemBoard board, List<(int X, int Y)> group, int model, int x, int y)
    {
        ArgumentNullException.ThrowIfNull(board);
        ArgumentNullException.ThrowIfNull(group);
        Grow(board, group, model, x, y, 0);
    }

    /// <summary>The hint's search: the models of <paramref name="goalModels"/> in their order, then Model1 to Model8;
    /// for each, the cells column by column, bottom up. The first group of <see cref="HintGroupSize"/> or more ends
    /// up in <paramref name="group"/>, its first cell first; false (and an empty group) when there is none.</summary>
    public bool FindHintGroup(GemBoard board, IReadOnlyList<GemModels> goalModels, List<(int X, int Y)> group)
    {
        ArgumentNullException.ThrowIfNull(board);
        ArgumentNullException.ThrowIfNull(goalModels);
        ArgumentNullException.ThrowIfNull(group);
        group.Clear();
        for (var i = 0; i < goalModels.Count; i++)
        {
            if (ScanFor(board, goalModels[i], group))
            {
                return true;
            }
        }

        for (var model = GemModels.Model1; model <= GemModels.Model8; model++)
        {
            if (ScanFor(board, model, group))
            {
                return true;
            }
        }

        return false;
    }

    private bool ScanFor(GemBoard board, GemModels model, List<(int X, int Y)> group)
    {
        for (var x = 0; x < board.Width; x++)
        {
            for (var y = 0; y < board.Height; y++)
            {
                group.Clear();
                var own = board.ModelAt(x, y);
                if (own == 0 || (model != GemModels.ModelAll && own != (int)model))
                {
                    continue;
                }

                group.Add((x, y));
                Grow(board, group, own, x, y, 0);
                if (group.Count >= HintGroupSize)
                {
                    return true;
                }
            }
        }

        group.Clear();
        return false;
    }

    // Each depth of the walk keeps its own list of neighbours, made once.
    private void Grow(GemBoard board, List<(int X, int Y)> group, int model, int x, int y, int depth)
    {
        if (depth == _aroundByDepth.Count)
        {
            _aroundByDepth.Add(new List<(int X, int Y)>(8));
        }

        var around = _aroundByDepth[depth];
        around.Clear();
        board.SameModelAround(x, y, model, around);
        foreach (var cell in around)
        {
            if (group.Contains(cell))
            {
                continue;
            }

            group.Add(cell);
            Grow(board, group, model, cell.X, cell.Y, depth + 1);
        }
    }
}
