using GemFuse.Engine.Rendering;
using GemFuse.Engine.Scenes;
using GemFuse.Game.Ui;

namespace GemFuse.Game.Board;

/// <summary>
/// The board of the current level: the cells in a column-and-row array, neighbourhood queries, the gold counter and
/// the move hint with its shuffle. Gravity, refill and new gem values are in the other parts of this class.
/// </summary>
public sealed partial class GridManager : Component
{
    public static GridManager? Instance { get; private set; }

    public List<GridController> gridControllers = [];
    public GridController?[,]? allGrids;
    public SelectColorScriptable _selectColorScriptable = new();
    public int targetGold;
    public int addedGold;
    public Camera? targetCamera;
    public Camera? otherCamera;
    public List<GemModels> targetGemModels = [];
    public List<GridController> newGridControllers = [];

    private readonly List<List<GridController>> _neighboursByDepth = [];

    private const int MaxCachedGold = 100_000;

    // The texts made as a level loads: every shipped target is far below; a larger one makes the rest as it goes.
    private const int PreparedGoldTexts = 5_000;
    // Shared by every level: the texts do not depend on it, and the ones a level can show are made as it loads.
    private static string?[] _goldTexts = [];

    /// <summary>Columns of the built array; 0 before it is built.</summary>
    public int Width => allGrids?.GetLength(0) ?? 0;

    /// <summary>Rows of the built array; 0 before it is built.</summary>
    public int Height => allGrids?.GetLength(1) ?? 0;

    public void InstanceInitialize() => Instance = this;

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

    /// <summary>The neighbours of (x, y) whose gem has <paramref name="model"/>: left column bottom to top, then
    /// below and above, then the right column bottom to top.</summary>
    public List<GridController> CheckSameGem(int x, int y, GemModels model)
    {
        var result = new List<GridController>();
        CollectSameGem(x, y, model, result);
        return result;
    }

    /// <summary>Grows the group in <see cref="newGridControllers"/> from (x, y) through neighbours of <paramref name="model"/>.</summary>
    public void GetGridController(GemModels model, int x, int y) => GrowGroup(newGridControllers, model, x, y, 0);

    /// <summary>One step of the growth of <paramref name="group"/>; each depth of the walk keeps its own list of
    /// neighbours, made once, so that the hint's search makes no garbage.</summary>
    private void GrowGroup(List<GridController> group, GemModels model, int x, int y, int depth)
    {
        if (depth == _neighboursByDepth.Count)
        {
            _neighboursByDepth.Add(new List<GridController>(8));
        }

        var around = _neighboursByDepth[depth];
        around.Clear();
        CollectSameGem(x, y, model, around);
        foreach (var cell in around)
        {
            if (group.Contains(cell))
            {
                continue;
            }

            group.Add(cell);
            GrowGroup(group, model, cell.GridX, cell.GridY, depth + 1);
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

        Instance = this;
    }

    protected override void Start()
    {
        TargetGoldSet();
        Invoke(GridsArrayProcess, 0.2f);
    }

    private void CollectSameGem(int x, int y, GemModels model, List<GridController> result)
    {
        for (var i = x - 1; i <= x + 1; i++)
        {
            for (var j = y - 1; j <= y + 1; j++)
            {
                if (i == x && j == y)
                {
                    continue;
                }

                var cell = GetGridAtPosition(i, j);
                if (cell is not null && cell.GetGem() is { } gem && gem.GetGemModel() == model)
                {
                    result.Add(cell);
                }
            }
        }
    }
}
