using GemFuse.Engine.Scenes;
using GemFuse.Game.Board;

namespace GemFuse.Game.Levels;

/// <summary>One kind of cell content of the level editor.</summary>
public sealed class GridElementData
{
    public GridElement elementType;
    public bool ClearArea;
    public DirectionOption selectedDirection;
    public ColorOption? cellColorOptions;
    public ObjectTemplate? template;
}
