/*
 * Checks the title scene as the game builds it, and the Spinner component that turns its gems. The
 * first test runs the real scene list; the spinner tests use a list with one scene holding one
 * object, so that only the component's own turning is measured. Rotations are compared after a
 * stretch of simulated game time, so nothing here waits on a real clock.
 */
using System.Numerics;
using GemFuse.Engine;
using GemFuse.Engine.Logging;
using GemFuse.Engine.Rendering;
using GemFuse.Engine.Scenes;
using GemFuse.Engine.UI;
using GemFuse.Game.Scenes;

namespace GemFuse.Game.Tests.Scenes;

public sealed class TitleSceneBuilderTests
{
    [Fact]
    public void The_start_scene_is_the_title_with_a_main_camera_turning_gems_and_the_game_name()
    {
        var scenes = GameScenes.CreateList();
        using var host = CreateHost(scenes);
        // The title is asked for by its index, because a start without one opens the loading scene
        // at index 0.
        host.Start(scenes.IndexOf(TitleSceneBuilder.SceneName));
        host.Step(FixedSteps.Frame);

        Assert.Equal(TitleSceneBuilder.SceneName, host.Scenes.ActiveScene.Name);
        var camera = Camera.FindMain(host);
        Assert.NotNull(camera);
        Assert.Equal(Camera.MainCameraTag, camera.GameObject.Tag);
        Assert.NotNull(host.Scenes.FindObjectOfType<Light>());

        var canvas = host.Scenes.FindObjectOfType<Canvas>();
        Assert.NotNull(canvas);
        var label = canvas.GameObject.GetComponentInChildren<TextLabel>();
        Assert.NotNull(label);
        Assert.Equal(GameInfo.Title, label.Text);

        var gems = FindSpinners(host);
        Assert.Equal(4, gems.Count);
        // Holds copies of the rotations, since Quaternion is a struct, so later turning cannot
        // change them.
        var before = new Quaternion[gems.Count];
        for (var i = 0; i < gems.Count; i++)
        {
            var renderer = gems[i].GetComponent<MeshRenderer>();
            Assert.NotNull(renderer?.Mesh);
            Assert.NotNull(renderer.Material);
            before[i] = gems[i].Transform.LocalRotation;
        }

        host.RunFor(0.5);

        for (var i = 0; i < gems.Count; i++)
        {
            Assert.NotEqual(before[i], gems[i].Transform.LocalRotation);
        }
    }

    /// <summary>
    /// At rest, forward is (0, 0, 1). One second at 90 degrees a second about y brings it to (1, 0,
    /// 0), -90 to (-1, 0, 0), and 180 to (0, 0, -1).
    /// </summary>
    [Theory]
    [InlineData(90f, 1f, 0f)]
    [InlineData(-90f, -1f, 0f)]
    [InlineData(180f, 0f, -1f)]
    public void A_spinner_turns_by_its_rate_over_game_time(float degreesPerSecond, float forwardX, float forwardZ)
    {
        using var host = CreateHost(SceneWith(obj => obj.AddComponent(new Spinner { axis = Vector3.UnitY, degreesPerSecond = degreesPerSecond })));
        host.Start();
        var spinner = Assert.Single(FindSpinners(host));

        host.RunFor(1.0);

        var forward = spinner.Transform.Forward;
        // Where the expected part is 0, the tolerance of 0.02 allows an error of about one degree.
        Assert.Equal(forwardX, forward.X, 0.02f);
        Assert.Equal(0f, forward.Y, 0.02f);
        Assert.Equal(forwardZ, forward.Z, 0.02f);
    }

    [Fact]
    public void A_spinner_without_an_axis_stays_still()
    {
        // A zero vector has no direction, and normalising it would give NaN; the exact comparison
        // below shows that the rotation is left untouched.
        using var host = CreateHost(SceneWith(obj => obj.AddComponent(new Spinner { axis = Vector3.Zero, degreesPerSecond = 90f })));
        host.Start();
        var spinner = Assert.Single(FindSpinners(host));

        host.RunFor(1.0);

        Assert.Equal(Quaternion.Identity, spinner.Transform.LocalRotation);
    }

    private static GameHost CreateHost(SceneList scenes) => new(new GameHostOptions
    {
        Seed = 3,
        Scenes = scenes,
        RethrowExceptions = true,
        Log = new GameLog(),
    });

    /// <summary>
    /// The set-up runs when the scene is built, not when the list is made, because the object needs
    /// the host, which does not exist before then.
    /// </summary>
    private static SceneList SceneWith(Action<GameObject> setUp) =>
        new([new SceneDefinition("Test", "content/scenes/Test", host => setUp(new GameObject(host, "Spun")))]);

    private static List<Spinner> FindSpinners(GameHost host) => host.Scenes.FindObjectsOfType<Spinner>();
}
