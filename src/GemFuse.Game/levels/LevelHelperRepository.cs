using System.Globalization;
using Core.ObjectRepository;
using Core.Utility;
using GemFuse.Engine;

namespace GemFuse.Game.Levels;

/// <summary>
/// The level assets of the resources folder "LEVELS", loaded once a game on first use. The loading scene files one
/// <see cref="LevelHelper"/> per level there; the level sequence itself does not use this.
/// </summary>
public static class LevelHelperRepository
{
    public const string ResourcesPath = "LEVELS";

    /// <summary>The repository of the game running on this thread.</summary>
    /// <exception cref="InvalidOperationException">No game host runs on this thread.</exception>
    public static ObjectRepository<LevelHelper> levelHelperRepository
    {
        get
        {
            var host = GameHost.Current ?? throw new InvalidOperationException("The level assets need a running game host on this thread.");
            if (host.Instances.Find<ObjectRepository<LevelHelper>>() is { } repository)
            {
                return repository;
            }

            repository = new ObjectRepository<LevelHelper>(ResourcesPath);
            host.Instances.Set(repository);
            return repository;
        }
    }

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
    internal static void Reset()
    {
        if (GameHost.Current?.Instances.Find<ObjectRepository<LevelHelper>>() is { } repository)
        {
            GameHost.Current.Instances.Remove(repository);
        }
    }
}
