using GemFuse.Engine.Mathematics;
using GemFuse.Game.Levels;

namespace GemFuse.Tools.Generate;

/// <summary>
/// The outlines the generator draws boards from: at most <see cref="MaxColumns"/> columns, so that the board stays in
/// the room beside the collector, and <see cref="MinRows"/> to <see cref="MaxRows"/> rows; with holes and without,
/// mirrored and lopsided. A board is rows of text, top row first, as the level file holds it.
/// </summary>
public static class BoardShapes
{
    public const int MaxColumns = 5;
    public const int MinRows = 6;
    public const int MaxRows = 9;
    public const int MinCells = 25;
    public const int MaxCells = 45;

    /// <summary>Each outline by name; the function marks the cells of a board of so many rows (row 0 at the top).</summary>
    private static readonly (string Name, Func<GameRandom, int, bool[,]> Draw)[] Outlines =
    [
        ("rectangle", (_, rows) => Full(rows)),
        ("scattered holes", ScatteredHoles),
        ("cut corners", (_, rows) => Carve(rows, (x, y) => (y == 0 || y == rows - 1) && (x == 0 || x == 4))),
        ("diamond", (_, rows) => Carve(rows, (x, y) => Math.Abs(x - 2) > Math.Min(y, rows - 1 - y))),
        ("hourglass", (_, rows) => Carve(rows, (x, y) => Math.Abs(y - ((rows - 1) / 2.0)) < 1.5 && (x == 0 || x == 4))),
        ("ring", (_, rows) => Carve(rows, (x, y) => x == 2 && y >= (rows / 2) - 1 && y <= (rows / 2) + 1)),
        ("wide ring", (_, rows) => Carve(rows, (x, y) => x is >= 1 and <= 3 && y == rows / 2)),
        ("pillars", (_, rows) => Carve(rows, (x, y) => (x == 1 || x == 3) && y >= 2 && y <= rows - 3)),
        ("arch", (_, rows) => Carve(rows, (x, y) => (y == rows - 1 && x is >= 1 and <= 3) || (y == rows - 2 && x == 2))),
        ("vase", (_, rows) => Carve(rows, (x, y) => (x == 0 || x == 4) && (y >= rows - 3 || y == 0))),
        ("staircase", Staircase),
        ("comb", (_, rows) => Carve(rows, (x, y) => (x == 1 || x == 3) && y <= 1)),
        ("cross", (_, rows) => Carve(rows, (x, y) => (x == 0 || x == 4) && (y <= 1 || y >= rows - 2))),
        ("zigzag", (_, rows) => Carve(rows, (x, y) => (y % 4 == 1 && x == 0) || (y % 4 == 3 && x == 4))),
        ("tower on a base", (_, rows) => Carve(rows, (x, y) => (x == 0 || x == 4) && y <= rows - 4)),
    ];

    public static int Count => Outlines.Length;

    public static string Name(int outline) => Outlines[outline].Name;

    /// <summary>A board of outline <paramref name="outline"/>, with a number of rows drawn to keep the cell count in
    /// range; the rows the level file holds.</summary>
    public static string[] Draw(int outline, GameRandom random, int minRows = MinRows)
    {
        ArgumentNullException.ThrowIfNull(random);
        var (_, draw) = Outlines[outline];
        for (var attempt = 0; ; attempt++)
        {
            var rows = random.Range(Math.Clamp(minRows, MinRows, MaxRows), MaxRows + 1);
            var cells = draw(random, rows);
            var count = 0;
            foreach (var cell in cells)
            {
                count += cell ? 1 : 0;
            }

            if ((count is >= MinCells and <= MaxCells && IsConnected(cells)) || attempt > 20)
            {
                return ToRows(cells);
            }
        }
    }

    private static bool[,] Full(int rows)
    {
        var cells = new bool[MaxColumns, rows];
        for (var x = 0; x < MaxColumns; x++)
        {
            for (var y = 0; y < rows; y++)
            {
                cells[x, y] = true;
            }
        }

        return cells;
    }

    private static bool[,] Carve(int rows, Func<int, int, bool> hole)
    {
        var cells = Full(rows);
        for (var x = 0; x < MaxColumns; x++)
        {
            for (var y = 0; y < rows; y++)
            {
                cells[x, y] = !hole(x, y);
            }
        }

        return cells;
    }

    /// <summary>Two or three mirrored holes inside the board, never on its bottom row.</summary>
    private static bool[,] ScatteredHoles(GameRandom random, int rows)
    {
        var cells = Full(rows);
        var holes = random.Range(2, 4);
        for (var i = 0; i < holes; i++)
        {
            var x = random.Range(0, 3);
            var y = random.Range(1, rows - 1);
            cells[x, y] = false;
            cells[MaxColumns - 1 - x, y] = false;
        }

        return cells;
    }

    /// <summary>Columns that rise one row a column, to the left or the right.</summary>
    private static bool[,] Staircase(GameRandom random, int rows)
    {
        var rising = random.Range(0, 2) == 0;
        return Carve(rows, (x, y) =>
        {
            var step = rising ? MaxColumns - 1 - x : x;
            return y < step;
        });
    }

    private static bool IsConnected(bool[,] cells)
    {
        var width = cells.GetLength(0);
        var height = cells.GetLength(1);
        var seen = new bool[width, height];
        var open = new Stack<(int X, int Y)>();
        var total = 0;
        for (var x = 0; x < width; x++)
        {
            for (var y = 0; y < height; y++)
            {
                if (cells[x, y])
                {
                    total++;
                    if (open.Count == 0 && total == 1)
                    {
                        open.Push((x, y));
                        seen[x, y] = true;
                    }
                }
            }
        }

        var reached = 0;
        while (open.Count > 0)
        {
            var (cx, cy) = open.Pop();
            reached++;
            for (var dx = -1; dx <= 1; dx++)
            {
                for (var dy = -1; dy <= 1; dy++)
                {
                    var nx = cx + dx;
                    var ny = cy + dy;
                    if (nx >= 0 && ny >= 0 && nx < width && ny < height && cells[nx, ny] && !seen[nx, ny])
                    {
                        seen[nx, ny] = true;
                        open.Push((nx, ny));
                    }
                }
            }
        }

        return total > 0 && reached == total;
    }

    private static string[] ToRows(bool[,] cells)
    {
        var width = cells.GetLength(0);
        var height = cells.GetLength(1);
        var rows = new string[height];
        for (var y = 0; y < height; y++)
        {
            var line = new char[width];
            for (var x = 0; x < width; x++)
            {
                line[x] = cells[x, y] ? LevelFile.DrawnCell : LevelFile.Hole;
            }

            rows[y] = new string(line);
        }

        return rows;
    }
}
