using System.Globalization;
using System.Numerics;
using GemFuse.Engine;
using GemFuse.Engine.Audio;
using GemFuse.Engine.Logging;
using GemFuse.Engine.Rendering;
using GemFuse.Engine.Scenes;
using GemFuse.Engine.Storage;
using GemFuse.Engine.UI;
using GemFuse.Game.Board;
using GemFuse.Game.Content;
using GemFuse.Game.Economy;
using GemFuse.Game.Economy.Rewards;
using GemFuse.Game.Feedback;
using GemFuse.Game.Levels;
using GemFuse.Game.Ui;

namespace GemFuse.Game.Tests.Economy.Rewards;

/// <summary>
/// A run with a boot scene (tuned values, level sequence) and light level scenes that hold what the spending and
/// reward components talk to: the level flow, the wallet, the HUD canvas with its screens and counters, the pools of
/// the reward icons, sound and haptics, and a main camera. No board: the economy is driven directly.
/// </summary>
internal sealed class EconomyHost : IDisposable
{
    public const float Frame = FixedSteps.Frame;

    /// <summary>Build indices 2, 3 and 4; the level list "1,2,3" plays them in order.</summary>
    public static readonly string[] LevelScenes = ["Level01", "Level02", "Level03Boss"];

    /// <summary>
    /// Anchors are fractions of the canvas size. The coin icon and the heart counter sit on
    /// opposite sides, so an icon that flies to the wrong target cannot pass a position check by
    /// chance.
    /// </summary>
    public static readonly Vector2 CoinIconAnchor = new(0.9f, 0.95f);
    public static readonly Vector2 HeartCounterAnchor = new(0.1f, 0.95f);

    /// <summary>
    /// Private so that a run can only come from Start, which hands it out after the first level is
    /// loaded and the managers behind the properties exist.
    /// </summary>
    private EconomyHost(GameHost host, GameLog log)
    {
        Host = host;
        Log = log;
    }

    public GameHost Host { get; }

    public GameLog Log { get; }

    /// <summary>
    /// Like the other manager properties, this reads the static instance on each access, so a test
    /// that moves on to another level asks for the current one instead of holding a stale
    /// reference.
    /// </summary>
    public UIManager Ui => UIManager.Instance!;

    public ScoreManager Wallet => ScoreManager.Instance!;

    public LevelManager Flow => LevelManager.Instance!;

    public ABManager Tuning => ABManager.Instance!;

    public ScenesManager Sequence => ScenesManager.Instance!;

    public PoolManager Pool => PoolManager.Instance!;

    public Camera Camera => Camera.FindMain(Host)!;

    public GameObject Canvas => Ui.canvas!;

    /// <summary>The heart counter: where bought hearts fly.</summary>
    public GameObject HeartCounter => Host.Scenes.Find("HeartCounter")!;

    public string ActiveScene => Host.Scenes.ActiveScene.Name;

    /// <summary>
    /// Evaluated anew each time it is enumerated, so warnings logged after the property was read
    /// are still found.
    /// </summary>
    public IEnumerable<string> Warnings => Log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message);

    /// <summary>Starts with <paramref name="coins"/> stored and the first level loaded and set up; <paramref name="tune"/> sets
    /// tuned values before the tuning manager is created.</summary>
    public static EconomyHost Start(double coins = 0, Action<ABManager>? tune = null)
    {
        var log = new GameLog();
        var settings = StoredSettings.InMemory();
        settings.SetString(ScoreManager.CoinKey, coins.ToString(CultureInfo.CurrentCulture));
        var scenes = new List<SceneDefinition>
        {
            new("Boot", "content/scenes/Boot", host =>
            {
                var tuning = new GameObject(host, "ABManager").AddComponent<ABManager>();
                tuning.levelsStr = "1,2,3";
                tune?.Invoke(tuning);
                new GameObject(host, "ScenesManager").AddComponent<ScenesManager>();
            }),
            new("Title", "content/scenes/Title", _ => { }),
        };
        foreach (var name in LevelScenes)
        {
            scenes.Add(new SceneDefinition(name, GameContentPaths.LevelPath(name), BuildLevel));
        }

        var host = new GameHost(new GameHostOptions
        {
            Seed = 5,
            Scenes = new SceneList(scenes),
            Settings = settings,
            Log = log,
            RethrowExceptions = true,
        });
        host.Audio.QueueEvents = true;
        host.Start();
        host.Step(Frame);
        ScenesManager.Instance!.LoadScene();
        host.Step(Frame);
        // Past the wallet's set-up (0.15 s), which works out the level's reward.
        host.RunFor(0.3, Frame);
        return new EconomyHost(host, log);
    }

    public void Step(int frames = 1) => Host.RunFrames(frames, Frame);

    public void RunFor(double seconds) => Host.RunFor(seconds, Frame);

    /// <summary>Adds a component on a new element of the HUD canvas (or of <paramref name="parent"/>), with its
    /// fields set by <paramref name="configure"/> before it wakes.</summary>
    public T AddOnCanvas<T>(string name, Action<T>? configure = null, GameObject? parent = null, Vector2? anchor = null)
        where T : Component, new()
    {
        // The scope closes only after configure has run, and the component wakes no earlier, so it
        // sees its fields filled in. The component is returned awake if its parents are active.
        using (Host.Scenes.BeginConstruction())
        {
            var obj = Element(Host, name, parent ?? Canvas, anchor ?? new Vector2(0.5f, 0.5f));
            var component = obj.AddComponent<T>();
            configure?.Invoke(component);
            return component;
        }
    }

    /// <summary>How often <paramref name="clip"/> was played as a one-shot since the start.</summary>
    public int OneShots(AudioClip? clip)
    {
        // The queue is only read here and not emptied, so counts add up over the whole run, across
        // level changes too.
        var count = 0;
        foreach (var e in Host.Audio.PendingEvents)
        {
            if (e.Kind == AudioEventKind.PlayOneShot && e.Clip == clip)
            {
                count++;
            }
        }

        return count;
    }

    /// <summary>The copies waiting in the pool under <paramref name="tag"/>.</summary>
    public int Waiting(string tag) => Pool.poolDictionary[tag].Count;

    public static GameObject Element(GameHost host, string name, GameObject parent, Vector2 anchor)
    {
        var obj = new GameObject(host, name);
        obj.Transform.SetParent(parent.Transform, worldPositionStays: false);
        var rect = obj.AddComponent<RectTransform>();
        // With both anchors on one point the size below is the full size, 120 by 120 units,
        // whatever the canvas measures.
        rect.AnchorMin = rect.AnchorMax = anchor;
        rect.SizeDelta = new Vector2(120f, 120f);
        return obj;
    }

    public void Dispose()
    {
        Host.Dispose();
        Log.Dispose();
    }

    private static void BuildLevel(GameHost host)
    {
        var cameraObject = new GameObject(host, "Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = new Vector3(0f, 0f, -10f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.Orthographic = true;
        // Half the visible height: the view spans y from -8 to 8 around the origin, which keeps
        // the world points used by the tests on screen.
        camera.OrthographicSize = 8f;

        var canvas = new GameObject(host, "Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        var ui = canvas.AddComponent<UIManager>();
        ui.canvas = canvas;
        ui.coinImage = Element(host, "CoinIcon", canvas, CoinIconAnchor).AddComponent<Image>();
        Element(host, "HeartCounter", canvas, HeartCounterAnchor).AddComponent<Image>();
        ui.winParent = Screen(host, canvas, "WinScreen");
        ui.loseParent = Screen(host, canvas, "LoseScreen");
        ui.heartNotEnoughTab = Screen(host, canvas, "HeartNotEnoughTab");
        ui.homeTabPopUp = Screen(host, canvas, "HomeTabPopUp");

        new GameObject(host, "LevelManager").AddComponent<LevelManager>();
        new GameObject(host, "ScoreManager").AddComponent<ScoreManager>();
        var pool = new GameObject(host, "PoolManager").AddComponent<PoolManager>();
        // Spawner templates carry their component, while token templates are bare icons that the
        // spawner moves. AddComponent gives the component, so its GameObject is handed back to the
        // template.
        pool.pools.Add(MakePool(HeartSpawner.SpawnerPoolTag, h => Icon(h, HeartSpawner.SpawnerPoolTag).AddComponent<HeartSpawner>().GameObject));
        pool.pools.Add(MakePool(HeartSpawner.TokenPoolTag, h => Icon(h, HeartSpawner.TokenPoolTag)));
        pool.pools.Add(MakePool(CoinSpawner.SpawnerPoolTag, h => Icon(h, CoinSpawner.SpawnerPoolTag).AddComponent<CoinSpawner>().GameObject));
        pool.pools.Add(MakePool(CoinSpawner.TokenPoolTag, h => Icon(h, CoinSpawner.TokenPoolTag)));
        pool.pools.Add(MakePool(CoinOnCorrect.PoolTag, h => Icon(h, CoinOnCorrect.PoolTag).AddComponent<CoinOnCorrect>().GameObject));

        var clips = SoundBank.Get();
        var audio = new GameObject(host, "AudioManager").AddComponent<AudioManager>();
        audio.audioSource = audio.GameObject.AddComponent<AudioSource>();
        audio.coinOnCorrect = clips.CoinOnCorrect;
        audio.nextButtonCoins = clips.NextButtonCoins;
        audio.coins = clips.Coins;
        new GameObject(host, "VibrationManager").AddComponent<VibrationManager>();
    }

    /// <summary>
    /// Two copies are fewer than the three hearts some tests ask for, so those runs also cover a
    /// pool that has to make more.
    /// </summary>
    private static Pool MakePool(string tag, Func<GameHost, GameObject> build) =>
        new() { tag = tag, template = new ObjectTemplate(tag, build), size = 2 };

    private static GameObject Icon(GameHost host, string name)
    {
        var obj = new GameObject(host, name);
        obj.AddComponent<RectTransform>().SizeDelta = new Vector2(60f, 60f);
        obj.AddComponent<Image>();
        return obj;
    }

    private static GameObject Screen(GameHost host, GameObject canvas, string name)
    {
        var obj = Element(host, name, canvas, new Vector2(0.5f, 0.5f));
        // Screens start hidden because the tests take an active screen as the sign that the game
        // opened it.
        obj.SetActive(false);
        return obj;
    }
}
