using GemFuse.Engine;
using GemFuse.Engine.Rendering;
using GemFuse.Engine.Scenes;
using GemFuse.Game.Board.Model;
using GemFuse.Game.Ui;

namespace GemFuse.Game.Board;

/// <summary>
/// The board of the current level: the cells in a column-and-row array, neighbourhood queries, the gold counter and
/// the move hint with its shuffle. Gravity, refill and new gem values are in the other parts of this class. The board's
/// rules are those of <see cref="GemBoard"/>, run on the cells as they stand.
/// </summary>
public sealed partial class GridManager : Component
{
    /// <summary>The live GridManager of the game running on this thread, or none.</summary>
    public static GridManager? Instance => GameHost.Current?.Instances.Find<GridManager>();

    public List<GridController> gridControllers = [];
    public GridController?[,]? allGrids;
    public SelectColorScriptable _selectColorScriptable = new();
    public int targetGold;
    public int addedGold;
    public Camera? targetCamera;
    public Camera? otherCamera;
    public List<GemModels> targetGemModels = [];
    public List<GridController> newGridControllers = [];

    private GemBoard _board = new(0, 0);
    private readonly GemGroups _groups = new();
    private readonly List<(int X, int Y)> _cellsFound = new(64);

    private const int MaxCachedGold = 100_000;

    // The texts made as a level loads: every shipped target is far below; a larger one makes the rest as it goes.
    private const int PreparedGoldTexts = 5_000;
    // Shared by every level: the texts do not depend on it, and the ones a level can show are made as it loads.
    private static string?[] _goldTexts = [];

    /// <summary>Columns of the built array; 0 before it is built.</summary>
    public int Width => allGrids?.GetLength(0) ?? 0;

    /// <summary>Rows of the built array; 0 before it is built.</summary>
    public int Height => allGrids?.GetLength(1) ?? 0;

    public void InstanceInitialize() => Host.Instances.Set(this);

    public void AddGridController(GridController newGridController) => gridControllers.Add(newGridController);

    /// <summary>Builds the array from the registered cells; a later cell at the same position replaces an earlier one.</summary>
    public void GridsArrayProcess()
    {
        if (gridControllers.Count == 0)
        {
            // No cell registered: there is no board to build (a level file always has cells).
            Log.Warning("The board has no cells.");
            return;
        }

        var width = 0;
        var height = 0;
        foreach (var cell in gridControllers)
        {
            width = Math.Max(width, cell.positionX + 1);
            height = Math.Max(height, cell.positionY + 1);
        }

        allGrids = new GridController?[width, height];
        foreach (var cell in gridControllers)
        {
            if (cell.positionX >= 0 && cell.positionY >= 0)
            {
                allGrids[cell.positionX, cell.positionY] = cell;
            }
        }
    }

    public GridController? GetGridAtPosition(int x, int y) =>
        allGrids is null || x < 0 || y < 0 || x >= Width || y >= Height ? null : allGrids[x, y];

    /// <summary>The neighbours of (x, y) whose gem has <paramref name="model"/>, in <see cref="GemBoard.Neighbours"/> order.</summary>
    public List<GridController> CheckSameGem(int x, int y, GemModels model)
    {
        var result = new List<GridController>();
        _cellsFound.Clear();
        ReadBoard().SameModelAround(x, y, (int)model, _cellsFound);
        AddCells(_cellsFound, result);
        return result;
    }

    /// <summary>Grows the group in <see cref="newGridControllers"/> from (x, y) through neighbours of <paramref name="model"/>.</summary>
    public void GetGridController(GemModels model, int x, int y)
    {
        _cellsFound.Clear();
        foreach (var cell in newGridControllers)
        {
            _cellsFound.Add((cell.positionX, cell.positionY));
        }

        _groups.Grow(ReadBoard(), _cellsFound, (int)model, x, y);
        newGridControllers.Clear();
        AddCells(_cellsFound, newGridControllers);
    }

    /// <summary>The board as it stands, read afresh from the cells into plain numbers. The grid keeps it and reads
    /// into it again at its next question: copy it to keep it.</summary>
    public GemBoard ReadBoard()
    {
        if (_board.Width != Width || _board.Height != Height)
        {
            _board = new GemBoard(Width, Height);
        }

        for (var x = 0; x < Width; x++)
        {
            for (var y = 0; y < Height; y++)
            {
                if (allGrids![x, y] is { } cell)
                {
                    _board.SetCell(x, y, cell.GetGem()?.GetGemModel());
                }
                else
                {
                    _board.SetHole(x, y);
                }
            }
        }

        return _board;
    }

    private void AddCells(List<(int X, int Y)> positions, List<GridController> cells)
    {
        foreach (var (x, y) in positions)
        {
            cells.Add(allGrids![x, y]!);
        }
    }

    public void SetPunchActiveGem(bool active)
    {
        foreach (var cell in newGridControllers)
        {
            if (Exists(cell) && cell.GetGem() is { } gem)
            {
                gem.PunchEffect(active, false, 0.05f, ambient: true);
            }
        }
    }

    public Material GetGemMaterial(int colorValue) =>
        _selectColorScriptable.GetColorOption((ColorTypes)colorValue)!.GetNormalMaterial();

    public void TargetGoldSet()
    {
        if (UIManager.Instance?.targetGoldText is { } label)
        {
            label.Text = $"Target {targetGold.ToString(System.Globalization.CultureInfo.InvariantCulture)} $";
        }

        for (var gold = Math.Min(targetGold, PreparedGoldTexts); gold >= 0; gold--)
        {
            GoldText(gold);
        }
    }

    /// <summary>"N $", each made once: the counter changes with every gem that lands or fuses.</summary>
    private static string GoldText(int gold)
    {
        if (gold < 0 || gold > MaxCachedGold)
        {
            return $"{gold.ToString(System.Globalization.CultureInfo.InvariantCulture)} $";
        }

        var texts = _goldTexts;
        if (texts.Length <= gold)
        {
            Array.Resize(ref texts, Math.Min(MaxCachedGold + 1, gold + 1));
            _goldTexts = texts;
        }

        return texts[gold] ??= $"{gold.ToString(System.Globalization.CultureInfo.InvariantCulture)} $";
    }

    public void AddGold(int goldValue)
    {
        var value = addedGold + goldValue;
        addedGold = value < 0 ? 0 : value > targetGold ? targetGold : value;
        if (UIManager.Instance?.goldText is { } label)
        {
            label.Text = GoldText(addedGold);
        }
    }

    protected override void Awake()
    {
        if (targetCamera is not null && otherCamera is not null)
        {
            targetCamera.Depth = otherCamera.Depth + 1;
        }

        Host.Instances.Set(this);
    }

    protected override void Start()
    {
        TargetGoldSet();
        Invoke(GridsArrayProcess, 0.2f);
    }
}
