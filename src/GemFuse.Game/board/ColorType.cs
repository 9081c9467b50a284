namespace GemFuse.Game.Board;

/// <summary>Colour keys of the level editor's colour list.</summary>
public enum ColorType
{
    Black = 0,
    Purple = 1,
    Orange = 2,
    Blue = 3,
    Yellow = 4,
    Red = 5,
    Green = 6,
    Pink = 7,
}
