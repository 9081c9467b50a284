/*
 * Checks how the host moves between scenes: loading by name, reloading, build indices, paths and
 * the refusal of duplicate names. TwoScenes supplies the list, and its builders add recorders that
 * write into the test's journal. LoadScene only requests the change; the next Step carries it out,
 * so the tests step before looking at the result.
 */
using GemFuse.Engine.Scenes;

namespace GemFuse.Engine.Tests.Scenes;

public sealed class SceneLoadingTests
{
    /// <summary>
    /// The position in the list is the build index: Loading is 0 and Level01 is 1. A builder runs
    /// when its scene is loaded, so each load creates new objects.
    /// </summary>
    private static SceneList TwoScenes(List<string> journal) => new(
    [
        new SceneDefinition("Loading", "content/scenes/Loading", host =>
        {
            var keeper = new GameObject(host, "Keeper");
            var recorder = keeper.AddComponent<LifecycleRecorder>();
            recorder.Journal = journal;
            recorder.Label = "Keeper";
            // Marks the keeper to survive the next load, while Local, built by the same scene,
            // goes down with it.
            host.Scenes.DontDestroyOnLoad(keeper);
            var local = new GameObject(host, "Local").AddComponent<LifecycleRecorder>();
            local.Journal = journal;
            local.Label = "Local";
        }),
        new SceneDefinition("Level01", "content/levels/Level01.json", host =>
        {
            var level = new GameObject(host, "Level").AddComponent<LifecycleRecorder>();
            level.Journal = journal;
            level.Label = "Level";
        }),
    ]);

    [Fact]
    public void Loading_a_scene_destroys_the_old_scene_but_keeps_kept_objects()
    {
        var journal = new List<string>();
        using var host = TestHost.Create(TwoScenes(journal));
        host.Start();
        host.Step(0.01f);
        // The references are taken before the load, as a destroyed object can no longer be found
        // by name afterwards.
        var keeper = host.Scenes.Find("Keeper");
        var local = host.Scenes.Find("Local");

        host.Scenes.LoadScene("Level01");
        // The old scene stays active until the step, so code running in the same frame still sees
        // it.
        Assert.Equal("Loading", host.Scenes.ActiveScene.Name);
        host.Step(0.01f);

        Assert.Equal("Level01", host.Scenes.ActiveScene.Name);
        Assert.Equal("content/levels/Level01.json", host.Scenes.ActiveScene.Path);
        Assert.Equal(1, host.Scenes.ActiveScene.BuildIndex);
        Assert.NotNull(keeper);
        Assert.True(keeper.IsAlive);
        Assert.False(local!.IsAlive);
        Assert.NotNull(host.Scenes.Find("Level"));
        Assert.Contains("Local.OnDestroy", journal);
        Assert.DoesNotContain("Keeper.OnDestroy", journal);
        // The new scene's components wake at the load and start on the next frame.
        Assert.Equal("Level.OnEnable", journal[^1]);
    }

    [Fact]
    public void Reloading_the_active_scene_by_name_builds_it_anew()
    {
        var journal = new List<string>();
        using var host = TestHost.Create(TwoScenes(journal));
        // Starts directly at build index 1, so the level is the active scene from the outset.
        host.Start(1);
        var first = host.Scenes.Find("Level");

        // Naming the scene that is already active must still rebuild it; treating the request as
        // already met would leave the old Level object in place.
        host.Scenes.LoadScene(host.Scenes.ActiveScene.Name);
        host.Step(0.01f);

        var second = host.Scenes.Find("Level");
        Assert.NotNull(second);
        Assert.NotSame(first, second);
        Assert.False(first!.IsAlive);
    }

    /// <summary>
    /// The list has two scenes, so -1 and 2 are the nearest indices outside the valid range of 0 to
    /// 1. The exception comes from the LoadScene call itself, not from a later step.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(2)]
    public void Loading_a_build_index_outside_the_list_is_refused(int buildIndex)
    {
        using var host = TestHost.Create(TwoScenes([]));
        Assert.Throws<ArgumentOutOfRangeException>(() => host.Scenes.LoadScene(buildIndex));
    }

    [Fact]
    public void Scene_paths_are_answered_by_build_index_and_empty_past_the_list()
    {
        using var host = TestHost.Create(TwoScenes([]));
        Assert.Equal("content/levels/Level01.json", host.Scenes.GetScenePathByBuildIndex(1));
        // Asking for a path past the end gives an empty string, where loading such an index
        // throws.
        Assert.Equal(string.Empty, host.Scenes.GetScenePathByBuildIndex(5));
    }

    [Fact]
    public void A_scene_list_naming_a_scene_twice_is_refused()
    {
        static void Nothing(GameHost host)
        {
        }

        // The paths differ and only the name repeats, so the name alone has to be unique.
        Assert.Throws<ArgumentException>(() => new SceneList(
            [new SceneDefinition("A", "a", Nothing), new SceneDefinition("A", "b", Nothing)]));
    }
}
