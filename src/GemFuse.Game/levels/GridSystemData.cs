using GemFuse.Game.Board;

namespace GemFuse.Game.Levels;

/// <summary>
/// The data asset of one level. Play reads the move budget and the goals; the layout fields travel with the level so
/// that stored level data keeps every field.
/// </summary>
public sealed class GridSystemData
{
    public int level = 1;
    public int gridSizeX = 5;
    public int gridSizeY = 5;
    public int baseValue;
    public int moveCount = 10;
    public List<GemOptions> GemOptionsList = [];
    public SelectColorScriptable? colorController;
    public GridDirectionData? gridDirectionDatas;
    public string grids = string.Empty;
}
