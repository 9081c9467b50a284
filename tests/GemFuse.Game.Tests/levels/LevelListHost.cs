using GemFuse.Engine;
using GemFuse.Engine.Logging;
using GemFuse.Engine.Scenes;
using GemFuse.Engine.Storage;
using GemFuse.Game.Content;
using GemFuse.Game.Levels;
using GemFuse.Game.Services;

namespace GemFuse.Game.Tests.Levels;

/// <summary>
/// A run with a boot scene (the tuned values and the level sequence), a title at build index 1 and light level
/// scenes after it (named as given; each holds only a level flow component), so that the level list can be walked
/// without building boards.
/// </summary>
internal sealed class LevelListHost : IDisposable
{
    private LevelListHost(GameHost host, GameLog log)
    {
        Host = host;
        Log = log;
    }

    public GameHost Host { get; }

    public GameLog Log { get; }

    public ScenesManager Scenes => ScenesManager.Instance!;

    public ABManager Tuning => ABManager.Instance!;

    public string ActiveScene => Host.Scenes.ActiveScene.Name;

    public IEnumerable<string> Warnings => Log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message);

    /// <summary>Scenes Level01 to Level&lt;count&gt;, with "Boss" after the numbers in <paramref name="bosses"/>.</summary>
    public static string[] Levels(int count, params int[] bosses) =>
        [.. Enumerable.Range(1, count).Select(n => $"Level{n:00}" + (bosses.Contains(n) ? "Boss" : string.Empty))];

    public static LevelListHost Start(IReadOnlyList<string> levelScenes, string levelsStr, int loopStart, StoredSettings? settings = null, string? remote = null, Action<ABManager>? tune = null)
    {
        var log = new GameLog();
        var scenes = new List<SceneDefinition>
        {
            new("Boot", "content/scenes/Boot", host =>
            {
                var tuning = new GameObject(host, "ABManager").AddComponent<ABManager>();
                tuning.levelsStr = levelsStr;
                tuning.levelLoopStartLevel = loopStart;
                tune?.Invoke(tuning);
                new GameObject(host, "ScenesManager").AddComponent<ScenesManager>();
            }),
            new("Title", "content/scenes/Title", _ => { }),
        };
        foreach (var name in levelScenes)
        {
            scenes.Add(new SceneDefinition(name, GameContentPaths.LevelPath(name), host => new GameObject(host, "LevelManager").AddComponent<LevelManager>()));
        }

        var gameHost = new GameHost(new GameHostOptions { Scenes = new SceneList(scenes), Settings = settings, Log = log, RethrowExceptions = true });
        if (remote is not null)
        {
            RemoteConfig.SetInstance(gameHost, RemoteConfig.Parse("remote-config.json", remote, log));
        }

        gameHost.Start();
        gameHost.Step(FixedSteps.Frame);
        return new LevelListHost(gameHost, log);
    }

    /// <summary>Loads the level at the stored position, as the loading bar does.</summary>
    public string LoadStored()
    {
        Scenes.LoadScene();
        Host.Step(FixedSteps.Frame);
        return ActiveScene;
    }

    /// <summary>Moves on as the next-level button does in the end.</summary>
    public string Next()
    {
        LevelManager.Instance!.GetNextLevel();
        Host.Step(FixedSteps.Frame);
        return ActiveScene;
    }

    public void Dispose()
    {
        Host.Dispose();
        Log.Dispose();
    }
}
