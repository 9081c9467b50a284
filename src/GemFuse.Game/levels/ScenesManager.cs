using System.Globalization;
using GemFuse.Engine;
using GemFuse.Engine.Scenes;
using GemFuse.Game.Content;

namespace GemFuse.Game.Levels;

/// <summary>
/// The player's position in the level list: stores it, loads the level scene for it (the scene at build index level
/// number + 1), wraps back to the loop start once the list is exhausted, and tells whether a level ahead is a boss
/// level. Created in the first scene and kept for the whole run.
/// </summary>
public sealed class ScenesManager : Component
{
    public const string LevelIndexKey = "LevelIndex";
    public const string BossSuffix = "Boss";

    /// <summary>The live ScenesManager of the game running on this thread, or none.</summary>
    public static ScenesManager? Instance => GameHost.Current?.Instances.Find<ScenesManager>();

    public ABManager? _aBManager;
    public int levelIndex;
    public bool isStartedNow = true;
    public bool isRestarted;
    public bool isPlayerPaidHeartForThisLevel;

    private int LevelCount => Levels?.Count ?? 0;

    private List<int>? Levels => (_aBManager ?? ABManager.Instance)?.levelsList;

    /// <summary>Wraps the position if it is past the list, stores it, and loads that level's scene.</summary>
    public void LoadScene()
    {
        if (LevelCount == 0)
        {
            Log.Warning("The level list is empty: there is no level to load.");
            return;
        }

        FindExistingLevel();
        var levels = Levels!;
        // A listed level that the build has no scene for is passed over, so one bad entry cannot end the game.
        for (var tries = 0; tries < levels.Count; tries++)
        {
            var buildIndex = levels[levelIndex] + 1;
            if (IsLevelScene(buildIndex))
            {
                Host.Scenes.LoadScene(buildIndex);
                return;
            }

            Log.Warning(string.Create(CultureInfo.InvariantCulture, $"Level {levels[levelIndex]} (list position {levelIndex + 1}) has no level scene; the next level is loaded instead."));
            levelIndex++;
            FindExistingLevel();
        }

        Log.Warning("No level of the level list has a level scene: there is no level to load.");
    }

    /// <summary>Plays level number <paramref name="level"/> (1 is the first entry of the list) as a jump does: the
    /// position and the played-level count are stored, and the level's scene loads.</summary>
    public void JumpToLevel(int level)
    {
        LevelJump.Store(Settings, level);
        levelIndex = level - 1;
        LoadScene();
    }

    /// <summary>Advances the position by one and stores it; the wrap waits for the next load.</summary>
    public void IncreaseLevelIndex()
    {
        levelIndex++;
        Settings.SetInt(LevelIndexKey, levelIndex);
    }

    /// <summary>Past the end of the list the position goes back to the loop start level; it is stored in every case.</summary>
    public void FindExistingLevel()
    {
        if (levelIndex < 0)
        {
            Log.Warning(string.Create(CultureInfo.InvariantCulture, $"The stored level position {levelIndex} is below the list; the first level is played."));
            levelIndex = 0;
        }
        else if (levelIndex >= LevelCount)
        {
            levelIndex = LoopStartPosition();
        }

        Settings.SetInt(LevelIndexKey, levelIndex);
    }

    /// <summary>Whether the level <paramref name="targetDifference"/> positions from the current one, following the
    /// loop, is a boss level: its scene's file name ends with "Boss".</summary>
    public bool GetTargetIsBossScene(int targetDifference)
    {
        var t = (long)levelIndex + targetDifference;
        var count = LevelCount;
        if (t < 0 || count == 0)
        {
            return false;
        }

        if (t >= count)
        {
            // The same re-entry as the wrap: the loop runs from the loop start's position to the end, for ever.
            var start = LoopStartPosition(warn: false);
            t = start + ((t - count) % (count - start));
        }

        var path = Host.Scenes.GetScenePathByBuildIndex(Levels![(int)t] + 1);
        return Path.GetFileNameWithoutExtension(path).EndsWith(BossSuffix, StringComparison.Ordinal);
    }

    protected override void Awake()
    {
        if (Exists(Host.Instances.Find<ScenesManager>()))
        {
            Destroy(GameObject);
            return;
        }

        Host.Instances.Set(this);
        DontDestroyOnLoad(GameObject);

        // Before anything reads the player's progress: a win whose settlement the last run did not finish is
        // finished now.
        WinSettlement.FinishUnsettled(Settings, Log);
    }

    protected override void Start()
    {
        _aBManager = ABManager.Instance;
        levelIndex = Settings.GetInt(LevelIndexKey, 0);
    }

    /// <summary>The position of the first list entry equal to the loop start level; a loop start that is not in the
    /// list would give no position at all, so the loop then starts at the first level.</summary>
    private int LoopStartPosition(bool warn = true)
    {
        var loopStart = (_aBManager ?? ABManager.Instance)?.levelLoopStartLevel ?? 1;
        var position = Levels?.IndexOf(loopStart) ?? -1;
        if (position >= 0)
        {
            return position;
        }

        if (warn)
        {
            Log.Warning(string.Create(CultureInfo.InvariantCulture, $"The loop start level {loopStart} is not in the level list; the loop starts at the first level."));
        }

        return 0;
    }

    /// <summary>Whether the build has a level scene for level number <paramref name="level"/>.</summary>
    internal static bool HasLevelScene(SceneManager scenes, int level)
    {
        var buildIndex = level + 1;
        return buildIndex > 0 && buildIndex < scenes.SceneList.Count && GameContentPaths.IsLevelScene(scenes.GetScenePathByBuildIndex(buildIndex));
    }

    private bool IsLevelScene(int buildIndex) => HasLevelScene(Host.Scenes, buildIndex - 1);
}
