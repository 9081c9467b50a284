/*
 * Holds a small copy of a level's state on which chains can be tried out. A caller fills it with
 * SetCell, AddLoose and MovesLeft, asks Chains for candidates, ranks them with Score and applies
 * one with Play, which runs counting, fusing, falling and refilling in that order. Clone makes a
 * second model to play on, and CopyFrom rewinds it to the starting state between rollouts. Chains
 * works through scratch fields that its helpers share, so one instance must not run two searches
 * at once.
 */
using GemFuse.Engine.Mathematics;
using GemFuse.Game.Board;
using GemFuse.Game.Levels;

namespace GemFuse.Tools.Bot;

/// <summary>
/// The board, the collector and the goals of a level as plain numbers, to play moves ahead without the scene. A move
/// follows the game's rules: the chain's gems count against the goals, enter the collector and fuse there, the
/// columns fall past holes, and the empty cells refill, cell by cell in the game's order, by the level's own value
/// rules (weights, the uniform rule and the rarest-model rule, in the level's shares). One thing is simplified: every
/// pair of one model in the collector fuses at once (in the game they must first touch), so the collector never fills
/// up and is never emptied. The refill's draws are the model's own, not the game's.
/// </summary>
public sealed class BoardModel
{
    private const int TopModel = (int)GemModels.Model8;
    /// <summary>
    /// Arrays of this size are indexed directly by a model's number, so no offset is needed.
    /// </summary>
    private const int ModelSlots = (int)GemModels.ModelAll + 1;

    /// <summary>
    /// The order matters: it settles ties between equally good next steps in Search, and so which
    /// path is found.
    /// </summary>
    private static readonly (int X, int Y)[] Neighbours = [(-1, -1), (-1, 0), (-1, 1), (0, -1), (0, 1), (1, -1), (1, 0), (1, 1)];

    /// <summary>
    /// False marks a hole, which is any cell SetCell was not called for. Clones share this array,
    /// so the board's shape must be set before cloning.
    /// </summary>
    private readonly bool[] _exists;
    /// <summary>
    /// One model number per cell, 0 when the cell is empty or a hole.
    /// </summary>
    private readonly int[] _gems;
    private readonly int[] _collector = new int[ModelSlots];
    /// <summary>
    /// Weights by gem value. RarestRule rewrites them during play, so each model owns its copy and
    /// CopyFrom restores it; the matter weights are only read and can be shared.
    /// </summary>
    private readonly int[] _gemPercent;
    private readonly int[] _matterPercent;
    private readonly int _minValue;
    private readonly int _maxValue;
    private readonly int[] _goalModels;
    /// <summary>
    /// What is still to collect for the goal at the same index in _goalModels. A goal is closed at
    /// 0 or below.
    /// </summary>
    private readonly int[] _goalLeft;

    // Scratch of the searches, kept so that a rollout allocates little.
    private readonly bool[] _seen;
    /// <summary>
    /// Marks the cells of the path being searched. It must be all false between searches, since
    /// Degree reads it.
    /// </summary>
    private readonly bool[] _onPath;
    private readonly List<(int X, int Y)> _group = [];
    private readonly Stack<(int X, int Y)> _open = new();
    private readonly List<(int X, int Y)> _path = [];

    /// <summary>
    /// Starts with every cell a hole, an empty collector and no moves left; the caller sets those
    /// afterwards.
    /// </summary>
    public BoardModel(int width, int height, LevelFile level, IReadOnlyList<(GemModels Model, int Left)> goals)
    {
        ArgumentNullException.ThrowIfNull(level);
        ArgumentNullException.ThrowIfNull(goals);
        Width = width;
        Height = height;
        _exists = new bool[width * height];
        _gems = new int[width * height];
        _seen = new bool[width * height];
        _onPath = new bool[width * height];
        _gemPercent = [.. level.GemPercent];
        _matterPercent = [.. level.MatterPercent];
        _minValue = level.MinGemValue;
        _maxValue = level.MaxGemValue;
        _goalModels = [.. goals.Select(g => (int)g.Model)];
        _goalLeft = [.. goals.Select(g => g.Left)];
    }

    /// <summary>
    /// Shares the arrays that play never changes and allocates its own for the rest, which CopyFrom
    /// then fills. The scratch starts empty, so Clone must not rely on a search in progress.
    /// </summary>
    private BoardModel(BoardModel other)
    {
        Width = other.Width;
        Height = other.Height;
        _exists = other._exists;
        _gems = new int[other._gems.Length];
        _seen = new bool[other._seen.Length];
        _onPath = new bool[other._onPath.Length];
        _gemPercent = new int[other._gemPercent.Length];
        _matterPercent = other._matterPercent;
        _minValue = other._minValue;
        _maxValue = other._maxValue;
        _goalModels = other._goalModels;
        _goalLeft = new int[other._goalLeft.Length];
        CopyFrom(other);
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Moves left in the level's budget.</summary>
    public int MovesLeft { get; set; }

    /// <summary>Every goal is met.</summary>
    public bool IsWon => _goalLeft.All(left => left <= 0);

    public int GoalCount => _goalLeft.Length;

    public int GoalLeft(int goal) => _goalLeft[goal];

    /// <summary>
    /// Makes the cell part of the board; null leaves it empty, to be filled by the next Play. Both
    /// coordinates must be inside the board, because y equal to Height would address the first cell
    /// of the next column.
    /// </summary>
    public void SetCell(int x, int y, GemModels? gem)
    {
        _exists[Index(x, y)] = true;
        _gems[Index(x, y)] = gem is { } model ? (int)model : 0;
    }

    /// <summary>
    /// Null stands for an empty cell, a hole and a position off the board alike.
    /// </summary>
    public GemModels? GemAt(int x, int y) =>
        x < 0 || y < 0 || x >= Width || y >= Height || _gems[Index(x, y)] == 0 ? null : (GemModels)_gems[Index(x, y)];

    /// <summary>Puts a loose gem in the collector, as the scene holds it now.</summary>
    public void AddLoose(GemModels model) => _collector[(int)model]++;

    public int Loose(GemModels model) => _collector[(int)model];

    public BoardModel Clone() => new(this);

    /// <summary>Takes the state of a model of the same level (for a new rollout, without allocating).</summary>
    public void CopyFrom(BoardModel other)
    {
        ArgumentNullException.ThrowIfNull(other);
        // The board shape, goal models and value limits are not copied, so both models must come
        // from the same level.
        Array.Copy(other._gems, _gems, _gems.Length);
        Array.Copy(other._collector, _collector, _collector.Length);
        Array.Copy(other._gemPercent, _gemPercent, _gemPercent.Length);
        Array.Copy(other._goalLeft, _goalLeft, _goalLeft.Length);
        MovesLeft = other.MovesLeft;
    }

    /// <summary>Plays a chain: counts it, sends it to the collector, lets the board fall and refill.</summary>
    public void Play(IReadOnlyList<(int X, int Y)> chain, GameRandom random)
    {
        ArgumentNullException.ThrowIfNull(chain);
        ArgumentNullException.ThrowIfNull(random);
        // Read before the cells are cleared. The first cell's model stands for the whole chain,
        // which must not be empty and is not checked for mixed models.
        var model = _gems[Index(chain[0].X, chain[0].Y)];
        foreach (var (x, y) in chain)
        {
            _gems[Index(x, y)] = 0;
        }

        MovesLeft--;
        Count(model, chain.Count);
        Collect(model, chain.Count);
        // Falling comes first so that the gaps are at the top of each column when new values are
        // drawn, and so that RarestRule scans the settled board.
        Fall();
        Refill(random);
    }

    /// <summary>Each group of three or more connected gems of one model, with a long path through it found within
    /// <paramref name="searchBudget"/> steps per group.</summary>
    public List<(int X, int Y)[]> Chains(int searchBudget)
    {
        var chains = new List<(int X, int Y)[]>();
        // Once per call, not per group: a cell marked by an earlier group is skipped, so each
        // group is reported once.
        Array.Clear(_seen);
        for (var x = 0; x < Width; x++)
        {
            for (var y = 0; y < Height; y++)
            {
                var model = _gems[Index(x, y)];
                if (model == 0 || _seen[Index(x, y)])
                {
                    continue;
                }

                FillGroup(x, y, model);
                if (_group.Count < SelectionManager.MinimumChain)
                {
                    continue;
                }

                var path = LongestPath(model, searchBudget);
                // A tiny budget can cut the search short: with a budget of 1 the path is a single
                // cell, even in a large group.
                if (path.Length >= SelectionManager.MinimumChain)
                {
                    chains.Add(path);
                }
            }
        }

        return chains;
    }

    /// <summary>The casual player's rule on this model: goal progress now, then fusions, feeders and length.</summary>
    public double Score(IReadOnlyList<(int X, int Y)> chain)
    {
        ArgumentNullException.ThrowIfNull(chain);
        var model = _gems[Index(chain[0].X, chain[0].Y)];
        var length = chain.Count;
        var direct = 0.0;
        var fused = 0.0;
        var feeder = 0.0;
        var fusions = (length + _collector[model]) / 2;
        var next = model + 1;
        for (var g = 0; g < _goalLeft.Length; g++)
        {
            if (_goalLeft[g] <= 0)
            {
                continue;
            }

            var goal = _goalModels[g];
            if (Matches(goal, model))
            {
                direct += Math.Min(length, _goalLeft[g]);
            }

            if (model < TopModel && Matches(goal, next))
            {
                fused += Math.Min(fusions, _goalLeft[g]);
            }

            // A goal exactly one model up is already rewarded as fused. Beyond that the value
            // halves per step: a goal two models up adds half the length, three up a quarter.
            if (goal != (int)GemModels.ModelAll && goal > next)
            {
                feeder += length * Math.Pow(0.5, goal - next);
            }
        }

        return (10.0 * direct) + (4.0 * fused) + (2.0 * feeder) + length;
    }

    private static bool Matches(int goal, int model) => goal == (int)GemModels.ModelAll || goal == model;

    /// <summary>
    /// Cells are stored column by column: with a Height of 8, cell (2, 3) is at 19.
    /// </summary>
    private int Index(int x, int y) => (x * Height) + y;

    private bool Inside(int x, int y) => x >= 0 && y >= 0 && x < Width && y < Height;

    /// <summary>
    /// The same gems count in full for each open goal they match, so a goal for one model and a
    /// goal for all models both advance. Progress stops at 0.
    /// </summary>
    private void Count(int model, int gems)
    {
        for (var g = 0; g < _goalLeft.Length; g++)
        {
            if (_goalLeft[g] > 0 && Matches(_goalModels[g], model))
            {
                _goalLeft[g] = Math.Max(0, _goalLeft[g] - gems);
            }
        }
    }

    private void Collect(int model, int gems)
    {
        _collector[model] += gems;
        // Goes upward because fused gems can pair again. With one loose gem each of models 3 and
        // 4, a chain of five 3s gives 6, so 3 pairs; model 4 then has 4, so 2 pairs go to model 5,
        // and every fused gem counts for the goals.
        for (var k = model; k < TopModel; k++)
        {
            var pairs = _collector[k] / 2;
            if (pairs == 0)
            {
                // Not a break: pairs added by AddLoose may wait at a higher model, and they fuse
                // here too.
                continue;
            }

            _collector[k] -= 2 * pairs;
            _collector[k + 1] += pairs;
            Count(k + 1, pairs);
        }

        // A top-model gem is cleared into coins as it is made.
        _collector[TopModel] = 0;
    }

    private void Fall()
    {
        for (var x = 0; x < Width; x++)
        {
            // Upward from y = 0, the bottom, so each gap takes the nearest gem above it and the
            // column keeps its order. Holes are neither filled nor do they stop a gem.
            for (var y = 0; y < Height; y++)
            {
                if (!_exists[Index(x, y)] || _gems[Index(x, y)] != 0)
                {
                    continue;
                }

                for (var above = y + 1; above < Height; above++)
                {
                    if (_exists[Index(x, above)] && _gems[Index(x, above)] != 0)
                    {
                        _gems[Index(x, y)] = _gems[Index(x, above)];
                        _gems[Index(x, above)] = 0;
                        break;
                    }
                }
            }
        }
    }

    private void Refill(GameRandom random)
    {
        for (var x = 0; x < Width; x++)
        {
            for (var y = 0; y < Height; y++)
            {
                if (_exists[Index(x, y)] && _gems[Index(x, y)] == 0)
                {
                    // Stored at once, so the next cell's RarestRule counts this gem. Changing the
                    // scan order would change the values drawn.
                    _gems[Index(x, y)] = NewGemValue(random);
                }
            }
        }
    }

    private int NewGemValue(GameRandom random)
    {
        // The matter weights choose the rule by their index: 0 draws by gem weights, 1 uses the
        // rarest model, 2 draws uniformly.
        var value = Weighted(random, _matterPercent, 1, 101) switch
        {
            2 => random.Range(_minValue, _maxValue + 1),
            1 => RarestRule(random),
            0 => Weighted(random, _gemPercent, _minValue, _maxValue),
            _ => 0,
        };

        // An index outside the level's value limits is replaced by a uniform draw.
        return value < _minValue || value > _maxValue ? random.Range(_minValue, _maxValue + 1) : value;
    }

    /// <summary>
    /// Returns the first index whose running total reaches the draw: weights 50, 30, 20 and a draw
    /// of 60 give totals 50, then 80, so index 1. If the totals never reach the draw, min is
    /// returned.
    /// </summary>
    private static int Weighted(GameRandom random, int[] weights, int min, int max)
    {
        var a = random.Range(min, max);
        var sum = 0;
        for (var i = 0; i < weights.Length; i++)
        {
            sum += weights[i];
            if (a <= sum)
            {
                return i;
            }
        }

        return min;
    }

    /// <summary>
    /// Finds the model with the fewest gems on the board, shifts the weights towards it and then
    /// draws by weight, so the rarest model is favoured but not certain.
    /// </summary>
    private int RarestRule(GameRandom random)
    {
        Span<int> counts = stackalloc int[ModelSlots];
        Span<int> firstSeen = stackalloc int[ModelSlots];
        firstSeen.Fill(int.MaxValue);
        var order = 0;
        for (var x = 0; x < Width; x++)
        {
            for (var y = 0; y < Height; y++)
            {
                var model = _gems[Index(x, y)];
                if (model != 0)
                {
                    counts[model]++;
                    if (firstSeen[model] == int.MaxValue)
                    {
                        // The scan position settles ties: of two equally rare models, the one met
                        // first wins.
                        firstSeen[model] = order++;
                    }
                }
            }
        }

        var best = -1;
        for (var model = 0; model < ModelSlots; model++)
        {
            // A model with no gem on the board is not a candidate. On an empty board best stays
            // -1.
            if (counts[model] > 0 && (best < 0 || counts[model] < counts[best] || (counts[model] == counts[best] && firstSeen[model] < firstSeen[best])))
            {
                best = model;
            }
        }

        var rarest = best < _minValue || best > _maxValue ? random.Range(_minValue, _maxValue + 1) : best;
        for (var i = 0; i < _gemPercent.Length; i++)
        {
            // The change lasts for later refills and is cut to whole numbers: a weight of 7
            // becomes 8 for the rarest model and 5 for another. A weight that reaches 0 stays
            // there.
            _gemPercent[i] = (int)(_gemPercent[i] * (i == rarest ? 1.2f : 0.8f));
        }

        return Weighted(random, _gemPercent, _minValue, _maxValue);
    }

    /// <summary>
    /// Leaves the connected cells in _group for LongestPath. Cells are marked when pushed, not when
    /// popped, so none enters the group twice.
    /// </summary>
    private void FillGroup(int x, int y, int model)
    {
        _group.Clear();
        _open.Push((x, y));
        _seen[Index(x, y)] = true;
        while (_open.Count > 0)
        {
            var (cx, cy) = _open.Pop();
            _group.Add((cx, cy));
            foreach (var (dx, dy) in Neighbours)
            {
                var nx = cx + dx;
                var ny = cy + dy;
                if (Inside(nx, ny) && !_seen[Index(nx, ny)] && _gems[Index(nx, ny)] == model)
                {
                    _seen[Index(nx, ny)] = true;
                    _open.Push((nx, ny));
                }
            }
        }
    }

    /// <summary>Depth-first from the group's cells with the fewest neighbours in it, fewest onward neighbours first.</summary>
    private (int X, int Y)[] LongestPath(int model, int budget)
    {
        var best = Array.Empty<(int X, int Y)>();
        // Sorted before any cell is on a path, so Degree counts all neighbours here. Cells at the
        // edge of a group are good ends for a long path; the X and Y keys make the order
        // repeatable.
        var starts = _group.OrderBy(c => Degree(c, model)).ThenBy(c => c.X).ThenBy(c => c.Y).ToList();
        foreach (var start in starts)
        {
            // A path through the whole group cannot be beaten. The budget is shared by all starts
            // of this group, so later starts may not be tried.
            if (best.Length == _group.Count || budget <= 0)
            {
                break;
            }

            _path.Clear();
            _path.Add(start);
            _onPath[Index(start.X, start.Y)] = true;
            Search(model, ref best, ref budget);
            _onPath[Index(start.X, start.Y)] = false;
        }

        return best;
    }

    private void Search(int model, ref (int X, int Y)[] best, ref int budget)
    {
        // Only a strictly longer path replaces the best, so the first found wins a tie. It is
        // copied because _path keeps changing.
        if (_path.Count > best.Length)
        {
            best = [.. _path];
        }

        if (best.Length == _group.Count || --budget <= 0)
        {
            return;
        }

        var (x, y) = _path[^1];
        // Eight places are enough for the eight neighbours.
        Span<(int X, int Y, int Degree)> next = stackalloc (int, int, int)[8];
        var count = 0;
        foreach (var (dx, dy) in Neighbours)
        {
            var cell = (X: x + dx, Y: y + dy);
            if (Inside(cell.X, cell.Y) && _gems[Index(cell.X, cell.Y)] == model && !_onPath[Index(cell.X, cell.Y)])
            {
                // The current cell is already on the path, so the degree counts only ways onward
                // from the candidate.
                next[count++] = (cell.X, cell.Y, Degree(cell, model));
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
            Search(model, ref best, ref budget);
            // The step is undone before the early return below, so _onPath is clean again however
            // the search ends.
            _path.RemoveAt(_path.Count - 1);
            _onPath[Index(cx, cy)] = false;
            if (best.Length == _group.Count || budget <= 0)
            {
                return;
            }
        }
    }

    /// <summary>
    /// Counts neighbours of the same model that are not on the current path; with no path under
    /// way, that is all of them.
    /// </summary>
    private int Degree((int X, int Y) cell, int model)
    {
        var degree = 0;
        foreach (var (dx, dy) in Neighbours)
        {
            var nx = cell.X + dx;
            var ny = cell.Y + dy;
            if (Inside(nx, ny) && _gems[Index(nx, ny)] == model && !_onPath[Index(nx, ny)])
            {
                degree++;
            }
        }

        return degree;
    }
}
