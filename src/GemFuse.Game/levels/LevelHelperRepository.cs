using System.Globalization;
using Core.ObjectRepository;
using Core.Utility;

namespace GemFuse.Game.Levels;

/// <summary>
/// The level assets of the resources folder "LEVELS", loaded once on first use. The loading scene files one
/// <see cref="LevelHelper"/> per level there; the level sequence itself does not use this.
/// </summary>
public static class LevelHelperRepository
{
    public const string ResourcesPath = "LEVELS";

    private static ObjectRepository<LevelHelper>? _levelHelperRepository;

    public static ObjectRepository<LevelHelper> levelHelperRepository => _levelHelperRepository ??= new ObjectRepository<LevelHelper>(ResourcesPath);

    /// <summary>The one level asset whose level number is <paramref name="level"/>; none when there is none.</summary>
    /// <exception cref="InvalidOperationException">More than one asset has that number.</exception>
    public static LevelHelper? GetLevel(int level)
    {
        LevelHelper? found = null;
        foreach (var helper in levelHelperRepository.Items)
        {
            if (helper.levelIndex != level)
            {
                continue;
            }

            if (found is not null)
            {
                throw new InvalidOperationException(string.Create(CultureInfo.InvariantCulture, $"More than one level asset has the level number {level}."));
            }

            found = helper;
        }

        return found;
    }

    /// <summary>A level asset chosen uniformly at random.</summary>
    /// <exception cref="IndexOutOfRangeException">The folder holds no level asset.</exception>
    public static LevelHelper GetRandomLevel() => levelHelperRepository.Items.GetRandomItem();

    public static int LevelHelperCount() => levelHelperRepository.Items.Count;

    /// <summary>Forgets the loaded assets, so the next use loads them from the current host (tests, a new run).</summary>
    internal static void Reset() => _levelHelperRepository = null;
}
