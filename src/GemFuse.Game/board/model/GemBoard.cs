namespace GemFuse.Game.Board.Model;

/// <summary>
/// The board as plain numbers, knowing nothing of scenes: which positions hold a cell (the others are holes) and the
/// model of the gem on each cell (0 for none), with the rules of the cells themselves: which chains are valid, how
/// gems fall past holes, and which model is rarest.
/// </summary>
public sealed class GemBoard
{
    /// <summary>A cell's neighbours, diagonals too: the left column bottom to top, then below and above, then the
    /// right column bottom to top. Every search goes round a cell in this order.</summary>
    public static readonly (int X, int Y)[] Neighbours = [(-1, -1), (-1, 0), (-1, 1), (0, -1), (0, 1), (1, -1), (1, 0), (1, 1)];

    /// <summary>Gems a chain needs to be played.</summary>
    public const int MinimumChain = 3;

    private const int ModelSlots = (int)GemModels.ModelAll + 1;

    private readonly bool[] _cells;
    private readonly int[] _gems;

    public GemBoard(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(width);
        ArgumentOutOfRangeException.ThrowIfNegative(height);
        Width = width;
        Height = height;
        _cells = new bool[width * height];
        _gems = new int[width * height];
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>A cell stands at (x, y): inside the board and not a hole.</summary>
    public bool HasCell(int x, int y) => Inside(x, y) && _cells[Index(x, y)];

    /// <summary>The model of the gem at (x, y) as a number; 0 for none, a hole or a position off the board.</summary>
    public int ModelAt(int x, int y) => Inside(x, y) ? _gems[Index(x, y)] : 0;

    public GemModels? GemAt(int x, int y) => ModelAt(x, y) is var model and > 0 ? (GemModels)model : null;

    /// <summary>Makes (x, y) a cell holding <paramref name="gem"/> (none leaves it empty).</summary>
    public void SetCell(int x, int y, GemModels? gem)
    {
        _cells[Index(x, y)] = true;
        _gems[Index(x, y)] = gem is { } model ? (int)model : 0;
    }

    /// <summary>Makes (x, y) a hole.</summary>
    public void SetHole(int x, int y)
    {
        _cells[Index(x, y)] = false;
        _gems[Index(x, y)] = 0;
    }

    /// <summary>Puts the gem of <paramref name="model"/> (0 for none) on the cell at (x, y).</summary>
    public void SetGem(int x, int y, int model) => _gems[Index(x, y)] = model;

    /// <summary>Takes the cells and gems of a board of the same size.</summary>
    public void CopyFrom(GemBoard other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (other.Width != Width || other.Height != Height)
        {
            throw new ArgumentException("The boards differ in size.", nameof(other));
        }

        Array.Copy(other._cells, _cells, _cells.Length);
        Array.Copy(other._gems, _gems, _gems.Length);
    }

    /// <summary>Two different positions side by side or corner to corner.</summary>
    public static bool AreNeighbours((int X, int Y) a, (int X, int Y) b) =>
        a != b && Math.Abs(a.X - b.X) <= 1 && Math.Abs(a.Y - b.Y) <= 1;

    /// <summary>A chain a player may play: at least <see cref="MinimumChain"/> gems of one model,
    /// each a neighbour of the one before, none twice.</summary>
    public bool IsValidChain(IReadOnlyList<(int X, int Y)> chain)
    {
        ArgumentNullException.ThrowIfNull(chain);
        if (chain.Count < MinimumChain)
        {
            return false;
        }

        var model = ModelAt(chain[0].X, chain[0].Y);
        for (var i = 0; i < chain.Count; i++)
        {
            if (model == 0 || ModelAt(chain[i].X, chain[i].Y) != model || (i > 0 && !AreNeighbours(chain[i - 1], chain[i])))
            {
                return false;
            }

            for (var j = 0; j < i; j++)
            {
                if (chain[j] == chain[i])
                {
                    return false;
                }
            }
        }

        return true;
    }

    /// <summary>The row of the gem that falls into the empty cell (x, y): the nearest gem above it below
    /// <paramref name="maxY"/>, holes stepped over; -1 when the cell is not empty or nothing is above it.</summary>
    public int FallSource(int x, int y, int maxY)
    {
        if (!HasCell(x, y) || ModelAt(x, y) != 0)
        {
            return -1;
        }

        for (var above = y + 1; above < maxY && above < Height; above++)
        {
            if (HasCell(x, above) && ModelAt(x, above) != 0)
            {
                return above;
            }
        }

        return -1;
    }

    /// <summary>Every column compacted from the bottom, in the order the board falls: column by column, each from
    /// the bottom up, every empty cell taking the gem above it.</summary>
    public void Fall()
    {
        for (var x = 0; x < Width; x++)
        {
            for (var y = 0; y < Height; y++)
            {
                var source = FallSource(x, y, Height);
                if (source >= 0)
                {
                    _gems[Index(x, y)] = _gems[Index(x, source)];
                    _gems[Index(x, source)] = 0;
                }
            }
        }
    }

    /// <summary>The model with the fewest gems on the board, the earliest met (column by column, bottom up) winning
    /// a tie; -1 on an empty board.</summary>
    public int RarestModel()
    {
        Span<int> counts = stackalloc int[ModelSlots];
        Span<int> firstSeen = stackalloc int[ModelSlots];
        firstSeen.Fill(int.MaxValue);
        var order = 0;
        for (var i = 0; i < _gems.Length; i++)
        {
            var model = _gems[i];
            if (model != 0)
            {
                counts[model]++;
                if (firstSeen[model] == int.MaxValue)
                {
                    firstSeen[model] = order++;
                }
            }
        }

        var best = -1;
        for (var model = 0; model < counts.Length; model++)
        {
            if (counts[model] > 0 && (best < 0 || counts[model] < counts[best] || (counts[model] == counts[best] && firstSeen[model] < firstSeen[best])))
            {
                best = model;
            }
        }

        return best;
    }

    /// <summary>Adds the neighbours of (x, y) whose gem has <paramref name="model"/> to <paramref name="result"/>, in
    /// <see cref="Neighbours"/> order.</summary>
    public void SameModelAround(int x, int y, int model, List<(int X, int Y)> result)
    {
        ArgumentNullException.ThrowIfNull(result);
        foreach (var (dx, dy) in Neighbours)
        {
            if (model != 0 && ModelAt(x + dx, y + dy) == model)
            {
                result.Add((x + dx, y + dy));
            }
        }
    }

    private bool Inside(int x, int y) => x >= 0 && y >= 0 && x < Width && y < Height;

    private int Index(int x, int y) => (x * Height) + y;
}
