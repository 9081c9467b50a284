using GemFuse.Engine.Storage;

namespace GemFuse.Game.Levels;

/// <summary>
/// A jump to a level by its number, counting from 1 (the developer tools' level box, the program's level option):
/// the level position goes to that entry of the level list and the played-level count to that number, so that the
/// header, the home screen's path and the analytics all count from the level being played.
/// </summary>
public static class LevelJump
{
    /// <summary>Stores the jump; the position is folded into the level loop when the level loads.</summary>
    public static void Store(StoredSettings settings, int level)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentOutOfRangeException.ThrowIfLessThan(level, 1);
        settings.SetInt(ScenesManager.LevelIndexKey, level - 1);
        settings.SetInt(LevelManager.TotalPlayedLevelKey, level);
    }
}
