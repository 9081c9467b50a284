namespace GemFuse.Game.Levels;

/// <summary>A direction picture of the level editor; the picture is kept by name.</summary>
public sealed class GridDirection
{
    public DirectionOption directionOption;
    public string texture = string.Empty;
}
