namespace GemFuse.Game.Board;

/// <summary>
/// Finds a chain a finger can draw through a connected group of cells: each cell a neighbour of the one before
/// (diagonals count), none twice, as long as it can find within <see cref="SearchSteps"/> steps. It keeps its working
/// list, so a search makes no garbage.
/// </summary>
public sealed class ChainPath
{
    /// <summary>Cells a search may add before the longest chain found so far stands: a small group is searched
    /// through, a large one of many branches is not searched for ever.</summary>
    public const int SearchSteps = 600;

    private readonly List<GridController> _trail = new(32);
    private int _stepsLeft;

    /// <summary>Two different cells side by side or corner to corner.</summary>
    public static bool AreNeighbours(GridController a, GridController b)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        return a != b && Math.Abs(a.positionX - b.positionX) <= 1 && Math.Abs(a.positionY - b.positionY) <= 1;
    }

    /// <summary>Fills <paramref name="path"/> with the longest chain found through <paramref name="group"/>. The search
    /// starts from the group's ends (the cells with the fewest neighbours in it) and goes on through neighbours in the
    /// group's order, so a connected group of three or more cells always gives a chain of three or more.</summary>
    public void Through(IReadOnlyList<GridController> group, List<GridController> path)
    {
        ArgumentNullException.ThrowIfNull(group);
        ArgumentNullException.ThrowIfNull(path);
        path.Clear();
        _stepsLeft = SearchSteps;
        for (var fewest = 0; fewest <= 8; fewest++)
        {
            foreach (var start in group)
            {
                if (_stepsLeft <= 0 || path.Count == group.Count)
                {
                    return;
                }

                if (NeighboursIn(group, start) == fewest)
                {
                    _trail.Clear();
                    Extend(group, start, path);
                }
            }
        }
    }

    private static int NeighboursIn(IReadOnlyList<GridController> group, GridController cell)
    {
        var count = 0;
        foreach (var other in group)
        {
            if (AreNeighbours(cell, other))
            {
                count++;
            }
        }

        return count;
    }

    /// <summary>Walks every chain that goes on from the trail through <paramref name="cell"/>, keeping the longest.</summary>
    private void Extend(IReadOnlyList<GridController> group, GridController cell, List<GridController> longest)
    {
        _trail.Add(cell);
        _stepsLeft--;
        if (_trail.Count > longest.Count)
        {
            longest.Clear();
            foreach (var step in _trail)
            {
                longest.Add(step);
            }
        }

        foreach (var next in group)
        {
            if (_stepsLeft <= 0 || longest.Count == group.Count)
            {
                break;
            }

            if (AreNeighbours(cell, next) && !_trail.Contains(next))
            {
                Extend(group, next, longest);
            }
        }

        _trail.RemoveAt(_trail.Count - 1);
    }
}
