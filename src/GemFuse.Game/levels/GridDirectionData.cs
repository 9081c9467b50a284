namespace GemFuse.Game.Levels;

/// <summary>The direction pictures of a level, kept with its data.</summary>
public sealed class GridDirectionData
{
    public string name = string.Empty;
    public List<GridDirection> gridDirections = [];
}
