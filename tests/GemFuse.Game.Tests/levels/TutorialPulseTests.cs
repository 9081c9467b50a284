using GemFuse.Engine.Storage;
using GemFuse.Game.Board;
using GemFuse.Game.Levels;
using GemFuse.Game.Tests.Harness;

namespace GemFuse.Game.Tests.Levels;

/// <summary>The hand's pulse on the first level: it runs while the player reads, so it must cost nothing per frame and
/// must survive the tutorial being hidden for a while.</summary>
public sealed class TutorialPulseTests
{
    private static readonly string[] Board = ["34534", "45245", "53453", "42534", "11125"];

    [Fact]
    public void The_pulsing_hand_allocates_nothing_while_the_player_waits()
    {
        using var play = Start();
        Assert.True(LevelManager.Instance!.isPlayingTutorial);

        // A round is two whole pulses; the least of several counts leaves out the runtime's own rare allocations.
        Assert.Equal(0, AllocationProbe.SteadyStateBytes(() => play.Step(72), rounds: 5, warmUpRounds: 10));
    }

    [Fact]
    public void The_hand_pulses_again_after_the_tutorial_was_hidden_and_shown()
    {
        using var play = Start();
        var tutorial = TutorialManager.Instance!;
        play.Step(10);

        // The home screen hides the tutorial while it is open.
        tutorial.GameObject.SetActive(false);
        play.RunFor(2.0);
        tutorial.GameObject.SetActive(true);

        var sizes = new List<float>();
        for (var i = 0; i < 72; i++)
        {
            play.Step();
            sizes.Add(tutorial.handUI!.Transform.LocalScale.X);
        }

        Assert.InRange(sizes.Max(), 1.09f, 1.1001f);
        Assert.InRange(sizes.Min(), 0.999f, 1.01f);
    }

    [Fact]
    public void The_pulse_stops_when_the_tutorial_ends()
    {
        using var play = Start();
        var tutorial = TutorialManager.Instance!;
        play.DrawChain((0, 0), (1, 0), (2, 0));
        play.WaitForInput();
        play.DrawChain(play.FindChain(3)!);
        play.RunFor(1.0);
        Assert.False(LevelManager.Instance!.isPlayingTutorial);

        var scale = tutorial.handUI!.Transform.LocalScale;
        play.RunFor(1.0);

        Assert.Equal(scale, tutorial.handUI.Transform.LocalScale);
        Assert.Equal(0, play.Host.Tweens.Kill(tutorial.handUI.Transform));
    }

    private static LevelHarness Start()
    {
        var settings = StoredSettings.InMemory();
        settings.SetInt(LevelManager.TotalPlayedLevelKey, 1);
        return LevelHarness.Start(
            LevelHarness.MakeLevel(Board, goals: [(GemModels.ModelAll, 500)]),
            options: new Engine.GameHostOptions { Settings = settings },
            beforeStart: host => TuningFile.Shipped!.CreateManager(host).isTutorialOn = true);
    }
}
