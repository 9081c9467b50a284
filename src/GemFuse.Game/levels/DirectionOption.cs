/*
 * Names four directions; a field left unset reads as Up.
 */
namespace GemFuse.Game.Levels;

public enum DirectionOption
{
    Up = 0,
    Down = 1,
    Left = 2,
    Right = 3,
}
