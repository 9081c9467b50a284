namespace GemFuse.Game.Board.Model;

/// <summary>
/// The chains a player could draw on a board: for each group of connected gems of one model big enough for a chain, a
/// long path through it, searched depth first from the group's cells with the fewest neighbours in it, fewest onward
/// neighbours first, within a budget of steps per group, so a big group costs no more than a small one. It keeps its
/// working lists between searches.
/// </summary>
public sealed class ChainSearch
{
    private readonly GemGroups _groups = new();
    private readonly List<(int X, int Y)> _group = [];
    private readonly List<(int X, int Y)> _starts = [];
    private readonly List<(int X, int Y)> _path = [];
    private bool[] _seen = [];
    private bool[] _onPath = [];
    private int _height;

    /// <summary>Each group of <see cref="GemBoard.MinimumChain"/> or more gems, in the order of its first
    /// cell (column by column, bottom up), with the longest path found within <paramref name="searchBudget"/> steps.</summary>
    public List<(int X, int Y)[]> Chains(GemBoard board, int searchBudget)
    {
        ArgumentNullException.ThrowIfNull(board);
        var chains = new List<(int X, int Y)[]>();
        var cells = board.Width * board.Height;
        if (_seen.Length != cells)
        {
            _seen = new bool[cells];
            _onPath = new bool[cells];
        }

        _height = board.Height;
        Array.Clear(_seen);
        for (var x = 0; x < board.Width; x++)
        {
            for (var y = 0; y < board.Height; y++)
            {
                var model = board.ModelAt(x, y);
                if (model == 0 || _seen[Index(x, y)])
                {
                    continue;
                }

                _group.Clear();
                _group.Add((x, y));
                _groups.Grow(board, _group, model, x, y);
                foreach (var (gx, gy) in _group)
                {
                    _seen[Index(gx, gy)] = true;
                }

                if (_group.Count < GemBoard.MinimumChain)
                {
                    continue;
                }

                var path = LongestPath(board, model, searchBudget);
                if (path.Length >= GemBoard.MinimumChain)
                {
                    chains.Add(path);
                }
            }
        }

        return chains;
    }

    private int Index(int x, int y) => (x * _height) + y;

    private (int X, int Y)[] LongestPath(GemBoard board, int model, int budget)
    {
        var best = Array.Empty<(int X, int Y)>();
        _starts.Clear();
        _starts.AddRange(_group);
        _starts.Sort((a, b) =>
        {
            var byDegree = Degree(board, a, model).CompareTo(Degree(board, b, model));
            return byDegree != 0 ? byDegree : a.X != b.X ? a.X.CompareTo(b.X) : a.Y.CompareTo(b.Y);
        });
        foreach (var start in _starts)
        {
            if (best.Length == _group.Count || budget <= 0)
            {
                break;
            }

            _path.Clear();
            _path.Add(start);
            _onPath[Index(start.X, start.Y)] = true;
            Search(board, model, ref best, ref budget);
            _onPath[Index(start.X, start.Y)] = false;
        }

        return best;
    }

    private void Search(GemBoard board, int model, ref (int X, int Y)[] best, ref int budget)
    {
        if (_path.Count > best.Length)
        {
            best = [.. _path];
        }

        if (best.Length == _group.Count || --budget <= 0)
        {
            return;
        }

        var (x, y) = _path[^1];
        Span<(int X, int Y, int Degree)> next = stackalloc (int, int, int)[8];
        var count = 0;
        foreach (var (dx, dy) in GemBoard.Neighbours)
        {
            var cell = (X: x + dx, Y: y + dy);
            if (board.ModelAt(cell.X, cell.Y) == model && !_onPath[Index(cell.X, cell.Y)])
            {
                next[count++] = (cell.X, cell.Y, Degree(board, cell, model));
            }
        }

        // Fewest onward neighbours first (a stable insertion sort keeps the neighbour order on ties).
        for (var i = 1; i < count; i++)
        {
            var item = next[i];
            var j = i - 1;
            while (j >= 0 && next[j].Degree > item.Degree)
            {
                next[j + 1] = next[j];
                j--;
            }

            next[j + 1] = item;
        }

        for (var i = 0; i < count; i++)
        {
            var (cx, cy, _) = next[i];
            _path.Add((cx, cy));
            _onPath[Index(cx, cy)] = true;
            Search(board, model, ref best, ref budget);
            _path.RemoveAt(_path.Count - 1);
            _onPath[Index(cx, cy)] = false;
            if (best.Length == _group.Count || budget <= 0)
            {
                return;
            }
        }
    }

    private int Degree(GemBoard board, (int X, int Y) cell, int model)
    {
        var degree = 0;
        foreach (var (dx, dy) in GemBoard.Neighbours)
        {
            var nx = cell.X + dx;
            var ny = cell.Y + dy;
            if (board.ModelAt(nx, ny) == model && !_onPath[Index(nx, ny)])
            {
                degree++;
            }
        }

        return degree;
    }
}
