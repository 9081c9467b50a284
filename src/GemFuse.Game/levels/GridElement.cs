namespace GemFuse.Game.Levels;

/// <summary>What a layout cell holds; values 1 to 9 line up with the gem models of the same number.</summary>
public enum GridElement
{
    None = 0,
    Gem1 = 1,
    Gem2 = 2,
    Gem3 = 3,
    Gem4 = 4,
    Gem5 = 5,
    Gem6 = 6,
    Gem7 = 7,
    Gem8 = 8,
    GemAll = 9,
}
