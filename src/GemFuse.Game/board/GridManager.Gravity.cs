using System.Collections;
using System.Numerics;
using GemFuse.Engine.Mathematics;
using GemFuse.Engine.Timing;
using GemFuse.Engine.Tweens;
using GemFuse.Game.Board.Model;

namespace GemFuse.Game.Board;

/// <summary>Gravity and refill after a chain has left the board, and the values of new gems, by the rules of
/// <see cref="GemBoard"/> and <see cref="NewGemRule"/>.</summary>
public sealed partial class GridManager
{
    public float _downGoTime = 0.1f;
    public int[] gemPercent = new int[8];
    public int[] matterPercent = new int[3];
    public int minGemValue = 1;
    public int maxGemValue = 6;

    private static readonly WaitForSeconds FallGap = new(0.05f);
    private static readonly WaitForSeconds RefillStartWait = new(0.01f);
    private static readonly WaitForSeconds RefillCellWait = new(0.001f);

    private int _fallingRoutines;
    private WaitForSeconds? _downStartWait;

    // Every move starts each of these once; the ended ones run again.
    private readonly RoutinePool<DownStartRoutine> _downStarts;
    private readonly RoutinePool<FallRoutine> _falls;
    private readonly RoutinePool<RefillRoutine> _refills;

    public GridManager()
    {
        _downStarts = new RoutinePool<DownStartRoutine>(pool => new DownStartRoutine(this, pool));
        _falls = new RoutinePool<FallRoutine>(pool => new FallRoutine(this, pool));
        _refills = new RoutinePool<RefillRoutine>(pool => new RefillRoutine(this, pool));
    }

    /// <summary>Gravity or the refill is under way: cells may be empty, so nothing else may switch input on.</summary>
    public bool IsRefilling => _fallingRoutines > 0;

    public void GridsDownProcess() => RunRoutine(GridsDownWaiting(0.5f));

    /// <summary>Waits <paramref name="waitTime"/>, then the board falls and refills.</summary>
    public IEnumerator GridsDownWaiting(float waitTime) => _downStarts.Take().Begin(waitTime);

    public void GemDown(int maxX, int maxY) => RunRoutine(GemDownDelay(maxX, maxY));

    /// <summary>Each column is compacted from the bottom, one gem every 0.05 s, then the refill starts.</summary>
    public IEnumerator GemDownDelay(int maxX, int maxY) => _falls.Take().Begin(maxX, maxY);

    public void GoTransform(Engine.Scenes.Transform gemTransform, Vector3 targetPosition, Vector3 targetRotation)
    {
        var duration = 2f * _downGoTime;
        gemTransform.TweenMove(targetPosition, duration).SetEase(Ease.OutBack);
        gemTransform.TweenRotate(targetRotation, duration).SetEase(Ease.OutBack);
    }

    /// <summary>Every empty cell, at most one a frame, receives a new gem; then input comes back.</summary>
    public IEnumerator SpawnNewGems(int maxX, int maxY) => _refills.Take().Begin(maxX, maxY);

    public void AddNewGem(int targetX, int maxY, GridController targetGridController)
    {
        var cellPosition = targetGridController.Transform.Position;
        var cellAngles = CellEulerAngles(targetGridController);
        var value = GetGemValue();
        var obj = PoolManager.Instance?.GetPoolObject(GemTag(value), Transform.Position + new Vector3(targetX, maxY, 0f), Transform.Rotation, false, 1f);
        if (obj is null || obj.GetComponent<Gem>() is not { } gem)
        {
            // A missing template was already reported by the pool; the cell stays empty and play goes on.
            return;
        }

        obj.SetActive(true);
        var duration = 1.2f * _downGoTime;
        obj.Transform.TweenMove(cellPosition, duration).SetEase(Ease.OutBack);
        obj.Transform.TweenRotate(cellAngles, duration).SetEase(Ease.OutBack);
        targetGridController.SetGem(gem);
        targetGridController.MaterialChangeWithTiming();
        gem.SetGridController(targetGridController);
        gem.SetActiveKinematic(true, false);
        gem.SetActiveColliderisTrigger(true);
    }

    /// <summary>The model of the next new gem, by the rule the level's weights draw.</summary>
    public int GetGemValue() => NewGemRule.Draw(ReadBoard(), gemPercent, matterPercent, minGemValue, maxGemValue, Random);

    /// <summary>Draws a in [min, max) and returns the first index whose running sum reaches it, else min.</summary>
    public int GetRandomValue(int[] array, int minValue, int maxValue) => NewGemRule.Weighted(array, minValue, maxValue, Random);

    /// <summary>Raises the target's weight by a fifth and lowers every other by a fifth, truncating, in place.</summary>
    public static void ChangeGemPercent(ref int[] newGemPercent, int targetPlusGem) => NewGemRule.TiltToward(newGemPercent, targetPlusGem);

    /// <summary>The model with the fewest gems on the board (earliest met wins a tie); a model outside the range,
    /// or an empty board, gives a uniform draw.</summary>
    public int GetMinGemValue() => NewGemRule.RarestModel(ReadBoard(), minGemValue, maxGemValue, Random);

    public static string GemTag(int model) =>
        (uint)model < (uint)GemTags.Length ? GemTags[model] : "Gem" + model.ToString(System.Globalization.CultureInfo.InvariantCulture);

    // The pools' tags of models 0 to 9, made once: every new gem asks for one.
    private static readonly string[] GemTags = [.. Enumerable.Range(0, 10).Select(m => "Gem" + m.ToString(System.Globalization.CultureInfo.InvariantCulture))];

    private static Vector3 CellEulerAngles(GridController cell) => EulerAngles.FromQuaternion(cell.Transform.Rotation);

    /// <summary>Puts a fresh gem of <paramref name="model"/> on <paramref name="cell"/> at once, retiring the old one.</summary>
    private void ReplaceGem(GridController cell, GemModels model)
    {
        var old = cell.GetGem();
        var obj = PoolManager.Instance?.GetPoolObject(GemTag((int)model), cell.Transform.Position, cell.Transform.Rotation, false, 1f);
        if (obj is null || obj.GetComponent<Gem>() is not { } gem)
        {
            return;
        }

        old?.ReturnToPool();
        obj.SetActive(true);
        cell.SetGem(gem);
        gem.SetGridController(cell);
        gem.SetActiveKinematic(true, false);
        gem.SetActiveColliderisTrigger(true);
    }

    /// <summary>Moves the nearest gem above the empty cell (<paramref name="x"/>, <paramref name="y"/>) down into it;
    /// false when the cell is not empty or nothing is above it. Holes above are stepped over: the gem above a hole
    /// still falls to the emptied cell below it.</summary>
    private bool FallInto(int x, int y, int maxY)
    {
        var row = ReadBoard().FallSource(x, y, maxY);
        if (row < 0)
        {
            return false;
        }

        var cell = allGrids![x, y]!;
        var source = allGrids[x, row]!;
        var gem = source.GetGem()!;
        GoTransform(gem.Transform, cell.Transform.Position, CellEulerAngles(cell));
        cell.SetGem(gem);
        gem.SetGridController(cell);
        source.SetGem(null);
        return true;
    }

    /// <summary>One of the fall and refill routines starts; input stays off until the last of them ends.</summary>
    private void BeginFalling()
    {
        _fallingRoutines++;
        SelectionManager.Instance?.TakeHold(InputHolds.Refilling);
    }

    private void EndRefill()
    {
        _fallingRoutines--;
        if (!IsRefilling)
        {
            SelectionManager.Instance?.LetGo(InputHolds.Refilling);
        }
    }

    /// <summary>The wait after a take-off: then the fall of the whole board.</summary>
    private sealed class DownStartRoutine(GridManager grid, RoutinePool<DownStartRoutine> pool) : PooledRoutine<DownStartRoutine>(pool)
    {
        private float _waitTime;
        private int _step;

        public DownStartRoutine Begin(float waitTime)
        {
            _waitTime = waitTime;
            _step = 0;
            Current = null;
            return this;
        }

        public override bool MoveNext()
        {
            switch (_step++)
            {
                case 0:
                    grid.BeginFalling();
                    Current = WaitForSeconds.Reuse(ref grid._downStartWait, _waitTime);
                    return true;
                case 1:
                    grid._fallingRoutines--;
                    grid.RunRoutine(grid.GemDownDelay(grid.Width, grid.Height));
                    Current = RefillStartWait;
                    return true;
                default:
                    Current = null;
                    return false;
            }
        }
    }

    /// <summary>Column by column from the bottom, one fallen gem every <see cref="FallGap"/>; then the refill.</summary>
    private sealed class FallRoutine(GridManager grid, RoutinePool<FallRoutine> pool) : PooledRoutine<FallRoutine>(pool)
    {
        private int _maxX;
        private int _maxY;
        private int _x;
        private int _y;
        private bool _started;

        public FallRoutine Begin(int maxX, int maxY)
        {
            (_maxX, _maxY, _x, _y, _started) = (maxX, maxY, 0, 0, false);
            Current = null;
            return this;
        }

        public override bool MoveNext()
        {
            if (!_started)
            {
                _started = true;
                grid.BeginFalling();
            }
            else
            {
                // Resumed after a gem fell into (_x, _y): on to the cell above.
                _y++;
            }

            for (; _x < _maxX; _x++, _y = 0)
            {
                for (; _y < _maxY; _y++)
                {
                    if (grid.FallInto(_x, _y, _maxY))
                    {
                        Current = FallGap;
                        return true;
                    }
                }
            }

            grid._fallingRoutines--;
            grid.RunRoutine(grid.SpawnNewGems(_maxX, _maxY));
            Current = null;
            return false;
        }
    }

    /// <summary>After <see cref="RefillStartWait"/>, every cell in turn, one a <see cref="RefillCellWait"/>, and a new
    /// gem in each empty one; then input comes back.</summary>
    private sealed class RefillRoutine(GridManager grid, RoutinePool<RefillRoutine> pool) : PooledRoutine<RefillRoutine>(pool)
    {
        private int _maxX;
        private int _maxY;
        private int _x;
        private int _y;
        private int _phase;

        public RefillRoutine Begin(int maxX, int maxY)
        {
            (_maxX, _maxY, _x, _y, _phase) = (maxX, maxY, 0, 0, 0);
            Current = null;
            return this;
        }

        public override bool MoveNext()
        {
            switch (_phase)
            {
                case 0:
                    _phase = 1;
                    grid.BeginFalling();
                    Current = RefillStartWait;
                    return true;
                case 1:
                    _phase = 2;
                    break;
                case 2:
                    // Resumed after the wait of cell (_x, _y).
                    _y++;
                    break;
                default:
                    Current = null;
                    return false;
            }

            for (; _x < _maxX; _x++, _y = 0)
            {
                for (; _y < _maxY; _y++)
                {
                    var cell = grid.GetGridAtPosition(_x, _y);
                    if (cell is null)
                    {
                        continue;
                    }

                    if (cell.GetGem() is null)
                    {
                        grid.AddNewGem(_x, _maxY, cell);
                    }

                    Current = RefillCellWait;
                    return true;
                }
            }

            _phase = 3;
            grid.EndRefill();
            Current = null;
            return false;
        }
    }
}
