/*
 * Follows the two-step tutorial of the first level from its opening to its end, through the static
 * TutorialManager and LevelManager instances that a started harness leaves behind. Start must
 * therefore run before a test reads either instance. Drawn chains drive the steps, and the tests
 * compare the phase in memory, the phase in the settings and what the screen shows. The last test
 * needs no level, as it works on the static step event alone.
 */
using System.Numerics;
using GemFuse.Engine.Storage;
using GemFuse.Game.Board;
using GemFuse.Game.Levels;
using GemFuse.Game.Tests.Harness;

namespace GemFuse.Game.Tests.Levels;

public sealed class TutorialManagerTests
{
    /// <summary>
    /// The last string is row 0: its leading 111 is the chain the tests draw from (0, 0) to (2, 0).
    /// Changing that row breaks those moves.
    /// </summary>
    private static readonly string[] Board = ["34534", "45245", "53453", "42534", "11125"];

    [Fact]
    public void On_the_first_level_step_one_shows_its_counter_fades_in_its_instruction_and_pulses_the_hand()
    {
        using var play = Start();
        var tutorial = TutorialManager.Instance!;

        Assert.True(LevelManager.Instance!.isPlayingTutorial);
        Assert.True(tutorial.handUI!.ActiveSelf);
        Assert.True(tutorial.hookClickParent!.ActiveSelf);
        Assert.Equal(TutorialManager.FirstStepCounter, tutorial.tutorialStepCounter!.Text);
        Assert.Equal(TutorialManager.FirstStepText, tutorial.hookClickText!.Text);
        Assert.Equal(1f, tutorial.tutorialParent!.Transform.LocalScale.X, 3);

        var sizes = new List<float>();
        // The hand pulses once in 36 frames, so 72 samples span two whole pulses and are sure to
        // pass close to both the smallest and the largest size.
        for (var i = 0; i < 72; i++)
        {
            play.Step();
            sizes.Add(tutorial.handUI.Transform.LocalScale.X);
        }

        Assert.InRange(sizes.Max(), 1.09f, 1.1001f);
        Assert.InRange(sizes.Min(), 0.999f, 1.01f);
    }

    [Fact]
    public void Each_spent_move_advances_a_step_and_after_the_second_the_tutorial_ends()
    {
        using var play = Start();
        var tutorial = TutorialManager.Instance!;

        play.DrawChain((0, 0), (1, 0), (2, 0));
        play.Step();
        Assert.Equal(1, tutorial.tutorialPhase);
        Assert.Equal(1, play.Host.Settings.GetInt(TutorialManager.TutorialPhaseKey));
        Assert.Equal(TutorialManager.SecondStepCounter, tutorial.tutorialStepCounter!.Text);
        Assert.InRange(tutorial.tutorialParent!.Transform.LocalScale.X, 0f, 0.99f);
        // One frame after the move the phase, the stored value and the counter have changed, but
        // the instruction is still shrinking with its old text. The text changes only between the
        // fade out and the fade in.
        Assert.Equal(TutorialManager.FirstStepText, tutorial.hookClickText!.Text);
        // Two fades, out and in, plus 0.05 seconds of margin for the last frame.
        play.RunFor(2 * tutorial.tutorialFadeTime + 0.05);
        Assert.Equal(TutorialManager.SecondStepText, tutorial.hookClickText.Text);
        Assert.Equal(1f, tutorial.tutorialParent.Transform.LocalScale.X, 3);

        play.WaitForInput();
        play.DrawChain(play.FindChain(3)!);
        play.RunFor(0.4);

        Assert.Equal(2, tutorial.tutorialPhase);
        Assert.Equal(2, play.Host.Settings.GetInt(TutorialManager.TutorialPhaseKey));
        Assert.False(tutorial.handUI!.ActiveSelf);
        Assert.Equal(Vector3.Zero, tutorial.tutorialStepCounter.Transform.LocalScale);
        Assert.Equal(Vector3.Zero, tutorial.hookClickParent!.Transform.LocalScale);
        Assert.False(LevelManager.Instance!.isPlayingTutorial);

        // A further call after the last step must leave the phase at 2, so a late notification
        // can't push it beyond the end.
        tutorial.IncreaseTutorialPhaseValue();
        Assert.Equal(2, tutorial.tutorialPhase);
    }

    [Fact]
    public void Restarting_the_routine_on_the_same_step_does_not_replay_the_instruction_fade()
    {
        using var play = Start();
        var tutorial = TutorialManager.Instance!;

        tutorial.StartTutorialPhase();
        // Three frames are enough to show a replayed fade, since the parent's scale would then be
        // below 1.
        play.Step(3);

        Assert.Equal(1f, tutorial.tutorialParent!.Transform.LocalScale.X, 3);
        Assert.Equal(TutorialManager.FirstStepText, tutorial.hookClickText!.Text);
    }

    /// <summary>
    /// Each row breaks one of the two conditions: the flag is off on level 1, or the flag is on but
    /// the level is 2.
    /// </summary>
    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 2)]
    public void The_tutorial_shows_nothing_with_the_flag_off_or_after_the_first_level(bool flag, int playedLevel)
    {
        using var play = Start(flag, playedLevel);
        var tutorial = TutorialManager.Instance!;

        play.DrawChain((0, 0), (1, 0), (2, 0));
        play.RunFor(0.5);

        Assert.False(LevelManager.Instance!.isPlayingTutorial);
        Assert.False(tutorial.handUI!.ActiveSelf);
        Assert.False(tutorial.hookClickParent!.ActiveSelf);
        Assert.Equal(0, tutorial.tutorialPhase);
        // Even the phase key must be absent, so a skipped tutorial isn't stored as one begun at
        // phase 0.
        Assert.False(play.Host.Settings.HasKey(TutorialManager.TutorialPhaseKey));
    }

    [Fact]
    public void Listeners_of_the_step_notification_can_come_and_go_from_many_threads()
    {
        var calls = 0;
        void Listener() => Interlocked.Increment(ref calls);

        Parallel.For(0, 1000, _ =>
        {
            // Each use of Listener may create a new delegate, but delegates with the same target
            // and method compare equal, so the removal finds what the addition put in.
            TutorialManager.OnIncreaseTutorialPhaseValue += Listener;
            TutorialManager.OnIncreaseTutorialPhaseValue -= Listener;
        });

        // Nothing is left subscribed: a subscription lost to a race would stay here.
        var field = typeof(TutorialManager).GetField("_onIncreaseTutorialPhaseValue", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!;
        Assert.Null(field.GetValue(null));
        Assert.Equal(0, calls);
    }

    /// <summary>
    /// The played level is stored before the harness starts and the flag is set in beforeStart, so
    /// both are in place when the level comes up. The goal of 500 is far beyond what the few moves
    /// here clear, which keeps a win from ending the level early.
    /// </summary>
    private static LevelHarness Start(bool flag = true, int playedLevel = 1)
    {
        var settings = StoredSettings.InMemory();
        settings.SetInt(LevelManager.TotalPlayedLevelKey, playedLevel);
        return LevelHarness.Start(
            LevelHarness.MakeLevel(Board, goals: [(GemModels.ModelAll, 500)]),
            options: new Engine.GameHostOptions { Settings = settings },
            beforeStart: host => TuningFile.Shipped!.CreateManager(host).isTutorialOn = flag);
    }
}
