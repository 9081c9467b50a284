using GemFuse.Engine.Logging;
using GemFuse.Game.Content;
using GemFuse.Game.Levels;
using GemFuse.Game.Services;

namespace GemFuse.Fuzz;

/// <summary>The four content loaders, each as the game calls it, and what must hold of what they load.</summary>
internal static class LoaderTargets
{
    // Every key the game reads from the remote configuration; each is read with every getter, since a file may give
    // any key any kind of value.
    private static readonly string[] RemoteKeys =
    [
        "isRemoveAdsOn", "isTutorialOn", "isShowDebugMenu", "continuousHapticIntensity", "continuousHapticSharpness",
        "hapticMergeValue", "sphereRadiusv2", "moveSpeed", "scaleCallValue", "levelLoopStartLevel", "levels",
    ];

    // A silent log: the remote getters warn about values of the wrong kind, and that path is fuzzed too.
    private static readonly GameLog RemoteLog = new();

    public static IReadOnlyList<LoaderTarget> All { get; } =
    [
        new("level", "content/levels/Fuzz.json", LoadLevel),
        new("scenes", GameContentPaths.SceneListFile, (file, text) => SceneListFile.Parse(file, text)),
        new("tuning", GameContentPaths.TuningFile, LoadTuning),
        new("remote", RemoteConfig.DefaultFileName, LoadRemote),
    ];

    public static LoaderTarget? Find(string name)
    {
        foreach (var target in All)
        {
            if (string.Equals(target.Name, name, StringComparison.Ordinal))
            {
                return target;
            }
        }

        return null;
    }

    private static void LoadLevel(string file, string text)
    {
        var level = LevelFileLoader.Parse(file, text);

        // The level editor saves with ToJson: what it writes must read back as the same level.
        LevelFile again;
        try
        {
            again = LevelFileLoader.Parse(file, LevelFileLoader.ToJson(level));
        }
        catch (ContentException error)
        {
            throw new ContractViolation($"A loaded level, written again, is refused: {error.Message}", error);
        }

        if (LevelDifference(level, again) is { } field)
        {
            throw new ContractViolation($"A loaded level, written and read again, differs in {field}");
        }
    }

    private static void LoadTuning(string file, string text)
    {
        var tuning = TuningFile.Parse(file, text);
        _ = tuning.TunedLevels;
    }

    private static void LoadRemote(string file, string text)
    {
        var config = RemoteConfig.Parse(file, text, RemoteLog);
        foreach (var key in RemoteKeys)
        {
            _ = config.GetBool(key, fallback: false);
            _ = config.GetFloat(key, fallback: 1f);
            _ = config.GetInt(key, fallback: 1);
            LevelListText.Append(config.Get(key, "1"), [], out _);
        }
    }

    private static string? LevelDifference(LevelFile a, LevelFile b)
    {
        var (x, y) = (a.Data, b.Data);
        return !a.Board.SequenceEqual(b.Board) ? "board"
            : !a.GemPercent.SequenceEqual(b.GemPercent) ? "gemPercent"
            : !a.MatterPercent.SequenceEqual(b.MatterPercent) ? "matterPercent"
            : (a.MinGemValue, a.MaxGemValue, a.TargetGold) != (b.MinGemValue, b.MaxGemValue, b.TargetGold) ? "the gem range or the gold target"
            : (x.level, x.gridSizeX, x.gridSizeY, x.baseValue, x.moveCount) != (y.level, y.gridSizeX, y.gridSizeY, y.baseValue, y.moveCount) ? "the level data numbers"
            : !string.Equals(x.grids, y.grids, StringComparison.Ordinal) ? "data.grids"
            : !string.Equals(x.colorController?.name, y.colorController?.name, StringComparison.Ordinal) ? "data.colorController"
            : !string.Equals(x.gridDirectionDatas?.name, y.gridDirectionDatas?.name, StringComparison.Ordinal) ? "data.gridDirectionDatas"
            : !x.GemOptionsList.Select(g => (g.gemModel, g.targetGemCount)).SequenceEqual(y.GemOptionsList.Select(g => (g.gemModel, g.targetGemCount))) ? "data.GemOptionsList"
            : null;
    }
}
