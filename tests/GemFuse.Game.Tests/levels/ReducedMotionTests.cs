/*
 * Compares a scripted level played with the reduced-motion setting off and on, first by its
 * sequence of states and then by the size of its movements. Play stores the setting, adds a
 * FlowRecorder before the level starts, drives the moves and returns what the recorder collected.
 * The recorder's Update reads the live managers every frame and keeps a log of state changes
 * beside a MotionProbe of peaks and counts. The tutorial hand is tested apart, by sampling its
 * scale, because the script runs without looking at it.
 */
using System.Globalization;
using System.Numerics;
using GemFuse.Engine.Rendering;
using GemFuse.Engine.Scenes;
using GemFuse.Engine.Storage;
using GemFuse.Engine.UI;
using GemFuse.Game.Board;
using GemFuse.Game.Levels;
using GemFuse.Game.Tests.Harness;
using GemFuse.Game.Ui;
using GemFuse.Game.Ui.Settings;

namespace GemFuse.Game.Tests.Levels;

/// <summary>
/// Reduced motion takes the large movements out (the collector's slide, the shake, confetti and bursts, the header's
/// fly-in, the tutorial hand's pulse) and leaves every time the level flow waits on as it was: the same scripted
/// level, played with it off and on, passes through the same states on the same frames.
/// </summary>
public sealed class ReducedMotionTests
{
    private static readonly string[] Board = ["XXXXX", "XXXXX", "XXXXX", "XXXXX", "XXXXX", "XXXXX"];

    [Fact]
    public void The_level_flow_passes_its_states_on_the_same_frames_with_reduced_motion()
    {
        var full = Play(reduced: false);
        var reduced = Play(reduced: true);

        Assert.Contains(full.Flow, line => line.Contains("emptying", StringComparison.Ordinal));
        Assert.Contains(full.Flow, line => line.Contains("won", StringComparison.Ordinal));
        // Each entry starts with its frame number, so equal lists mean equal timing as well as
        // equal order.
        Assert.Equal(full.Flow, reduced.Flow);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Reduced_motion_moves_nothing_large_and_full_motion_moves_each_of_them(bool reduced)
    {
        var run = Play(reduced);
        var moved = !reduced;

        // Each line checks both directions: over the threshold with full motion, and at or below
        // it with reduced motion. The full run shows that the script really causes the movement,
        // without which the reduced run would prove nothing.
        Assert.Equal(moved, run.Motion.CollectorSlide > 1f);
        Assert.Equal(moved, run.Motion.Shake > 0f);
        Assert.Equal(moved, run.Motion.Bursts > 0);
        Assert.Equal(moved, run.Motion.Confetti > 0);
        Assert.Equal(moved, run.Motion.HeaderFlyIn > 1f);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_tutorial_hand_pulses_only_with_full_motion(bool reduced, bool pulses)
    {
        var settings = StoredSettings.InMemory();
        settings.SetInt(LevelManager.TotalPlayedLevelKey, 1);
        // The preference is stored before the start, so the hand is under it from its first frame.
        settings.SetInt(PlayerPreferences.ReducedMotionKey, reduced ? 1 : 0);
        using var play = LevelHarness.Start(
            LevelHarness.MakeLevel(["34534", "45245", "53453", "42534", "11125"], goals: [(GemModels.ModelAll, 500)]),
            options: new Engine.GameHostOptions { Settings = settings },
            beforeStart: host => TuningFile.Shipped!.CreateManager(host).isTutorialOn = true);
        var hand = TutorialManager.Instance!.handUI!.Transform;
        Assert.True(TutorialManager.Instance.GameObject.ActiveInHierarchy);

        var sizes = new List<float>();
        for (var i = 0; i < 72; i++)
        {
            play.Step();
            sizes.Add(hand.LocalScale.X);
        }

        // The spread between the largest and smallest scale shows a pulse wherever in its cycle
        // the sampling began. A steady hand stays within 0.05.
        Assert.Equal(pulses, sizes.Max() - sizes.Min() > 0.05f);
    }

    /// <summary>One move, a collector filled to its emptying, then moves until the goal is met and the win screen
    /// is up.</summary>
    private static (List<string> Flow, MotionProbe Motion) Play(bool reduced)
    {
        var level = LevelHarness.MakeLevel(Board, moves: 30, goals: [(GemModels.ModelAll, 12)], maxGem: 3, matter: [100, 0, 0]);
        FlowRecorder? recorder = null;
        // Both runs use the same seed and the same script, so the setting is the only difference
        // between them.
        using var play = LevelHarness.Start(level, seed: 3, beforeStart: host =>
        {
            host.Settings.SetInt(PlayerPreferences.ReducedMotionKey, reduced ? 1 : 0);
            var obj = new GameObject(host, "Recorder");
            // The recorder is made before the level's scene is loaded and has to survive that load
            // to see the first frames.
            host.Scenes.DontDestroyOnLoad(obj);
            recorder = obj.AddComponent<FlowRecorder>();
        });

        play.DrawChain(play.FindChain(3)!);
        play.WaitForInput();
        // The shake is started directly, so the script contains one whatever the chains bring
        // about.
        LevelHelper.Instance!.CameraShakeStart();
        GemModels[] models = [GemModels.Model1, GemModels.Model2, GemModels.Model3, GemModels.Model4, GemModels.Model5];
        for (var i = 0; i < 15; i++)
        {
            // Fifteen gems give three of each of the five models, dropped at spread places and
            // rising heights. For i = 7 that is Model3 at x = 5 + 3 * 0.9 = 7.7 and y = 27.
            play.Tally.AddGem(play.DropGem(models[i % 5], new Vector3(5f + (i % 4 * 0.9f), 20f + i, 4.5f)));
        }

        play.WaitForInput();
        while (play.Goals.goalOptions[0].active)
        {
            play.DrawChain(play.FindChain(3)!);
            // The chain that meets the goal ends the level, so waiting for input after it would
            // wait for something that does not return.
            if (play.Goals.goalOptions[0].active)
            {
                play.WaitForInput();
            }
        }

        // Three seconds reach past the opening of the win screen, so its confetti is recorded too.
        play.RunFor(3.0);
        return (recorder!.Flow, recorder.Motion);
    }

    private sealed class MotionProbe
    {
        public float CollectorSlide;
        /// <summary>
        /// Holds the highest amplitude seen, as the slide and the fly-in hold their farthest
        /// values. The two integers are running totals instead.
        /// </summary>
        public float Shake;
        public int Bursts;
        public int Confetti;
        public float HeaderFlyIn;
    }

    /// <summary>Notes, every frame, the level flow's state when it changes and the largest movement of each kind.</summary>
    private sealed class FlowRecorder : Component
    {
        private string _last = string.Empty;

        public List<string> Flow { get; } = [];

        public MotionProbe Motion { get; } = new();

        protected override void Update()
        {
            // Frames before all three managers exist are skipped, since the recorder is older than
            // the level.
            if (UIManager.Instance is not { } ui || SelectionManager.Instance is not { } selection || TotalController.Instance is not { } tally)
            {
                return;
            }

            var state = string.Create(
                CultureInfo.InvariantCulture,
                $"input {selection.isActive}, emptying {tally.newObjectActive}, tally {tally.allGem.Count}, moves {LevelHelper.Instance?.moveCount}, buttons {ui.optionUI?.ActiveSelf}, won {ui.winParent?.ActiveSelf}");
            if (state != _last)
            {
                // The frame number is added only to the entry. Inside the compared state it would
                // make every frame look like a change.
                Flow.Add($"{Host.Time.FrameCount}: {state}");
                _last = state;
            }

            Motion.CollectorSlide = MathF.Max(Motion.CollectorSlide, MathF.Abs(tally.parentTransform.LocalPosition.X));
            Motion.Shake = MathF.Max(Motion.Shake, LevelHelper.Instance?._cameraNoise?.AmplitudeGain ?? 0f);
            foreach (var effect in Host.Scenes.FindObjectsOfType<ParticleEffect>())
            {
                // This adds one per playing effect and frame, so a burst of ten frames counts 10.
                // Only zero or more than zero has a meaning.
                Motion.Bursts += effect.IsPlaying ? 1 : 0;
            }

            foreach (var effect in Host.Scenes.FindObjectsOfType<UiParticleEffect>())
            {
                // The win screen's own particles count as confetti and every other UI effect as a
                // burst, so no effect is counted in both.
                var isConfetti = ui.winParticles.Contains(effect);
                Motion.Confetti += isConfetti && effect.IsPlaying ? 1 : 0;
                Motion.Bursts += !isConfetti && effect.IsPlaying ? 1 : 0;
            }

            if (ui.inGameUI is { } header)
            {
                // The header can be displaced or shrunk, and the larger of the two counts. A
                // vertical scale of 0.5 gives (1 - 0.5) * 100 = 50, while a header at rest at full
                // scale gives 0.
                var flyIn = MathF.Max(MathF.Abs(header.AnchoredPosition.Y), (1f - header.Transform.LocalScale.Y) * 100f);
                Motion.HeaderFlyIn = MathF.Max(Motion.HeaderFlyIn, flyIn);
            }
        }
    }
}
