/*
 * Runs the title scene in a small host and checks that it gives way to the next scene in the list
 * only after its show time, and stays when none follows.
 */
using GemFuse.Engine;
using GemFuse.Engine.Logging;
using GemFuse.Engine.Scenes;
using GemFuse.Game.Scenes;

namespace GemFuse.Game.Tests.Scenes;

public sealed class NextSceneTimerTests
{
    [Fact]
    public void The_title_moves_on_to_the_scene_after_it_once_it_has_shown_for_a_second_and_a_half()
    {
        using var host = CreateHost(new SceneList([TitleSceneBuilder.Create(), new SceneDefinition("Next", "content/scenes/Next", _ => { })]));
        host.Start();

        // Stops 0.1 seconds early; the 0.2 seconds below then cross the limit, so both a hasty and
        // a late switch fail.
        host.RunFor(TitleSceneBuilder.ShowSeconds - 0.1);
        Assert.Equal(TitleSceneBuilder.SceneName, host.Scenes.ActiveScene.Name);

        host.RunFor(0.2);
        Assert.Equal("Next", host.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void A_title_at_the_end_of_the_list_stays()
    {
        using var host = CreateHost(new SceneList([TitleSceneBuilder.Create()]));
        host.Start();

        host.RunFor(3.0);

        Assert.Equal(TitleSceneBuilder.SceneName, host.Scenes.ActiveScene.Name);
    }

    private static GameHost CreateHost(SceneList scenes) => new(new GameHostOptions
    {
        Scenes = scenes,
        RethrowExceptions = true,
        Log = new GameLog(),
    });
}
