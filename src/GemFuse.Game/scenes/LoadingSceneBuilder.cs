using System.Numerics;
using GemFuse.Engine;
using GemFuse.Engine.Mathematics;
using GemFuse.Engine.Rendering;
using GemFuse.Engine.Scenes;
using GemFuse.Engine.UI;
using GemFuse.Game.Devtools;
using GemFuse.Game.Feedback;
using GemFuse.Game.Levels;
using GemFuse.Game.Ui.Settings;
using GemFuse.Game.Ui.Layout;

namespace GemFuse.Game.Scenes;

/// <summary>
/// The loading scene, build index 0, where a run starts: it creates the parts that live for the whole run (the tuned
/// parameters, read over by the remote configuration; the level sequence; the frame-rate watchdog; the developer
/// console's holder, hidden unless the tuned debug flag is on; the banner that says when progress is not being
/// kept), files the level assets, and shows the game's name over a bar that fills, then loads the stored level.
/// While another program holds the settings file so that it cannot be read, it shows that wait instead, and is built
/// again once the file can be read.
/// </summary>
public static class LoadingSceneBuilder
{
    public const string SceneName = SceneListFile.LoadingSceneName;
    public const string ScenePath = "content/scenes/Loading";

    private static readonly Color Background = Color.FromBytes(24, 18, 56);
    private static readonly Color Ink = Color.FromBytes(255, 240, 214);

    public static SceneDefinition Define(GameContent content)
    {
        ArgumentNullException.ThrowIfNull(content);
        return new SceneDefinition(SceneName, ScenePath, host => Build(host, content));
    }

    private static void Build(GameHost host, GameContent content)
    {
        if (host.Settings.IsWaitingForFile)
        {
            // The parts below read the player's progress: they wait with it.
            BuildWait(host);
            return;
        }

        // Each copies itself only once per run: in a later load of this scene the new copies remove themselves.
        content.Tuning.CreateManager(host);
        new GameObject(host, "ScenesManager").AddComponent<ScenesManager>();
        new GameObject(host, "OptimizationManager").AddComponent<OptimizationManager>();
        new GameObject(host, "DebugConsole").AddComponent<DebugConsole>();
        SettingsNoticeTemplate.Build(host);
        FileLevelAssets(host, content);

        var canvas = BuildTitle(host);
        var bar = Child(host, canvas, "LoadingBar", new Vector2(0.5f, 0.3f), new Vector2(760f, 56f));
        bar.AddComponent(new Image { Color = new Color(1f, 1f, 1f, 0.18f) });
        var fill = Child(host, bar, "Fill", new Vector2(0.5f, 0.5f), Vector2.Zero);
        fill.AddComponent(new Image { Color = Color.FromBytes(246, 196, 48) });
        var slider = bar.AddComponent<Slider>();
        slider.FillRect = fill.GetComponent<RectTransform>();
        slider.SetValueWithoutNotify(0f);

        var label = Child(host, canvas, "LoadingText", new Vector2(0.5f, 0.25f), new Vector2(760f, 70f));
        var text = label.AddComponent(new TextLabel { Text = "Loading", FontSize = 44f, Color = Ink, RichText = false });

        var loading = bar.AddComponent<LoadingSlider>();
        loading.slider = slider;
        loading.sliderText = text;
    }

    /// <summary>The camera, the canvas and the game's name over it; answers the canvas.</summary>
    private static GameObject BuildTitle(GameHost host)
    {
        var camera = new GameObject(host, "Main Camera") { Tag = Camera.MainCameraTag };
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        camera.AddComponent(new Camera { BackgroundColor = Background });

        var canvas = new GameObject(host, "Canvas");
        canvas.AddComponent<RectTransform>();
        ScreenLayout.AddCanvas(canvas);

        var title = Child(host, canvas, "Title", new Vector2(0.5f, 0.62f), new Vector2(1000f, 240f));
        title.AddComponent(new TextLabel { Text = GameInfo.Title, FontSize = 150f, Color = Ink, WordWrap = false, RichText = false });
        return canvas;
    }

    /// <summary>The loading screen while the settings file cannot be read: the wait said in words, and Quit where the
    /// game may end itself.</summary>
    private static void BuildWait(GameHost host)
    {
        var canvas = BuildTitle(host);
        var message = Child(host, canvas, "WaitText", new Vector2(0.5f, 0.34f), new Vector2(900f, 150f));
        message.AddComponent(new TextLabel { Text = SettingsFileWait.Message, FontSize = 44f, Color = Ink, RichText = false });
        if (host.Application.CanQuit)
        {
            var quit = UiKit.Button(canvas, "QuitButton", new Vector2(0.5f, 0.22f), Vector2.Zero, new Vector2(420f, 110f), "Quit", UiKit.Red, out _, 44f);
            quit.GameObject.AddComponent<QuitButton>();
        }

        canvas.AddComponent<SettingsFileWait>();
    }

    /// <summary>One level asset per level scene under the resources folder of <see cref="LevelHelperRepository"/>.</summary>
    private static void FileLevelAssets(GameHost host, GameContent content)
    {
        if (host.Resources.LoadAll<LevelHelper>(LevelHelperRepository.ResourcesPath).Count > 0)
        {
            return;
        }

        foreach (var level in content.Levels.Values)
        {
            host.Resources.Add(LevelHelperRepository.ResourcesPath, new LevelHelper { levelIndex = level.Data.level, gridSystemData = level.Data });
        }
    }

    private static GameObject Child(GameHost host, GameObject parent, string name, Vector2 anchor, Vector2 size)
    {
        var obj = new GameObject(host, name);
        obj.Transform.SetParent(parent.Transform, worldPositionStays: false);
        obj.AddComponent(new RectTransform { AnchorMin = anchor, AnchorMax = anchor, SizeDelta = size });
        return obj;
    }
}
