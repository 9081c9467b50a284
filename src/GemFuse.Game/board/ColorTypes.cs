namespace GemFuse.Game.Board;

/// <summary>The keys of the colour table; gem model k uses colour type k - 1.</summary>
public enum ColorTypes
{
    ClaretRed = 0,
    DarkBlue = 1,
    Brown = 2,
    Blue = 3,
    Purple = 4,
    Pink = 5,
    Yellow = 6,
    WaterGreen = 7,
    Orange = 8,
    Green = 9,
}
