using System.Numerics;
using GemFuse.Engine;
using GemFuse.Engine.Mathematics;
using GemFuse.Engine.Rendering;
using GemFuse.Engine.Scenes;
using GemFuse.Engine.UI;

namespace GemFuse.Game.Scenes;

/// <summary>
/// A title scene: the game's name over four slowly turning gems, one of each colour, until the real start scenes
/// exist. It shows what the window backend draws: a camera, a light, lit meshes and text on a canvas.
/// </summary>
public static class TitleSceneBuilder
{
    public const string SceneName = "Title";
    public const string ScenePath = "content/scenes/Title";

    /// <summary>A deep blue-violet night behind the gems.</summary>
    public static readonly Color Background = Color.FromBytes(24, 18, 56);

    public static SceneDefinition Create() => new(SceneName, ScenePath, Build);

    private static void Build(GameHost host)
    {
        var camera = new GameObject(host, "Main Camera") { Tag = Camera.MainCameraTag };
        camera.Transform.LocalPosition = new Vector3(0f, 0.6f, -9f);
        camera.Transform.LocalEulerAngles = new Vector3(4f, 0f, 0f);
        camera.AddComponent(new Camera { FieldOfView = 50f, BackgroundColor = Background });

        var sun = new GameObject(host, "Light");
        sun.Transform.LocalEulerAngles = new Vector3(45f, -35f, 0f);
        sun.AddComponent(new Light { Color = Color.FromBytes(255, 244, 230), Intensity = 1.1f });

        // A diamond of gems below the title; cubes stand on a corner so they read as cut stones.
        AddGem(host, "Red Gem", Mesh.Cube, Color.FromBytes(226, 54, 72), new Vector3(0f, 0.8f, 0f), 1f, new Vector3(0.2f, 1f, 0.1f), 38f);
        AddGem(host, "Blue Gem", Mesh.Sphere(24), Color.FromBytes(58, 120, 236), new Vector3(-1.3f, -0.55f, 0f), 1.1f, Vector3.UnitY, 30f);
        AddGem(host, "Yellow Gem", Mesh.Cube, Color.FromBytes(246, 196, 48), new Vector3(1.3f, -0.55f, 0f), 0.95f, new Vector3(-0.3f, 1f, 0.2f), -44f);
        AddGem(host, "Green Gem", Mesh.Sphere(24), Color.FromBytes(52, 196, 112), new Vector3(0f, -1.9f, 0f), 1.1f, new Vector3(0.4f, 1f, 0f), -26f);

        var canvasObject = new GameObject(host, "Canvas");
        canvasObject.AddComponent(new Canvas { ReferenceResolution = new Vector2(1080f, 1920f) });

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

    private static void AddGem(GameHost host, string name, Mesh mesh, Color color, Vector3 position, float size, Vector3 axis, float degreesPerSecond)
    {
        var gem = new GameObject(host, name);
        gem.Transform.LocalPosition = position;
        gem.Transform.LocalScale = new Vector3(size);
        gem.Transform.LocalEulerAngles = new Vector3(45f, 0f, 35f);
        gem.AddComponent(new MeshRenderer { Mesh = mesh, Material = new Material(name, color) });
        gem.AddComponent(new Spinner { axis = axis, degreesPerSecond = degreesPerSecond });
    }
}
