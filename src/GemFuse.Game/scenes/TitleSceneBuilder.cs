using System.Numerics;
using GemFuse.Engine;
using GemFuse.Engine.Mathematics;
using GemFuse.Engine.Rendering;
using GemFuse.Engine.Scenes;
using GemFuse.Engine.UI;
using GemFuse.Game.Board;
using GemFuse.Game.Content;
using GemFuse.Game.Ui.Layout;

namespace GemFuse.Game.Scenes;

/// <summary>
/// The title scene: the game's name over four slowly turning gems, one of each of four models; it moves on to the
/// scene after it in the list (the first level) after <see cref="ShowSeconds"/>.
/// </summary>
public static class TitleSceneBuilder
{
    public const string SceneName = SceneListFile.TitleSceneName;
    public const string ScenePath = "content/scenes/Title";

    /// <summary>A deep blue-violet night behind the gems.</summary>
    public static readonly Color Background = Color.FromBytes(24, 18, 56);

    /// <summary>How long the title shows before the first level loads.</summary>
    public const float ShowSeconds = 1.5f;

    public static SceneDefinition Create() => new(SceneName, ScenePath, Build);

    private static void Build(GameHost host)
    {
        new GameObject(host, "NextScene").AddComponent(new NextSceneTimer { delaySeconds = ShowSeconds });

        var camera = new GameObject(host, "Main Camera") { Tag = Camera.MainCameraTag };
        camera.Transform.LocalPosition = new Vector3(0f, 0.6f, -9f);
        camera.Transform.LocalEulerAngles = new Vector3(4f, 0f, 0f);
        camera.AddComponent(new Camera { FieldOfView = 50f, BackgroundColor = Background });

        var sun = new GameObject(host, "Light");
        sun.Transform.LocalEulerAngles = new Vector3(45f, -35f, 0f);
        sun.AddComponent(new Light { Color = Color.FromBytes(255, 244, 230), Intensity = 1.1f });

        // A diamond of four cuts below the title, each turning on its own near-upright axis so its facets catch the light.
        AddGem(host, "Top Gem", GemModels.Model8, new Vector3(0f, 0.85f, 0f), 1.1f, new Vector3(0.1f, 1f, 0f), 40f);
        AddGem(host, "Round Gem", GemModels.Model1, new Vector3(-1.35f, -0.55f, 0f), 1f, new Vector3(-0.2f, 1f, 0.1f), 32f);
        AddGem(host, "Star Gem", GemModels.Model7, new Vector3(1.35f, -0.55f, 0f), 1f, new Vector3(0.25f, 1f, 0f), -44f);
        AddGem(host, "Heart Gem", GemModels.Model6, new Vector3(0f, -1.95f, 0f), 1f, new Vector3(0f, 1f, -0.2f), -28f);

        var canvasObject = new GameObject(host, "Canvas");
        ScreenLayout.AddCanvas(canvasObject);

        var title = new GameObject(host, "Title");
        title.Transform.SetParent(canvasObject.Transform, worldPositionStays: false);
        title.AddComponent(new RectTransform
        {
            AnchorMin = new Vector2(0.5f, 1f),
            AnchorMax = new Vector2(0.5f, 1f),
            Pivot = new Vector2(0.5f, 1f),
            AnchoredPosition = new Vector2(0f, -260f),
            SizeDelta = new Vector2(1000f, 240f),
        });
        title.AddComponent(new TextLabel
        {
            Text = GameInfo.Title,
            FontSize = 150f,
            Color = Color.FromBytes(255, 240, 214),
            WordWrap = false,
            RichText = false,
        });
    }

    private static void AddGem(GameHost host, string name, GemModels model, Vector3 position, float size, Vector3 axis, float degreesPerSecond)
    {
        var gem = new GameObject(host, name);
        gem.Transform.LocalPosition = position;
        gem.Transform.LocalScale = new Vector3(size);
        gem.AddComponent(new MeshRenderer { Mesh = GemMeshes.For(model), Material = new Material(name, ColorTableFactory.ForModel(model)) });
        gem.AddComponent(new Spinner { axis = axis, degreesPerSecond = degreesPerSecond });
    }
}
