using System.Collections;
using System.Numerics;
using GemFuse.Engine;
using GemFuse.Engine.Scenes;
using GemFuse.Engine.Timing;
using GemFuse.Engine.Tweens;
using GemFuse.Engine.UI;
using GemFuse.Game.Ui.Settings;

namespace GemFuse.Game.Levels;

/// <summary>
/// The two-step tutorial of the first level: a pulsing hand, a step counter and an instruction line. The scene moves
/// it on with <see cref="IncreaseTutorialPhaseValue"/>; the step routine only draws and pulses. It runs only with the
/// tuned flag on and while the played-level count is at most 1.
/// </summary>
public sealed class TutorialManager : Component
{
    public const string TutorialPhaseKey = "tutorialPhase";
    public const string FirstStepCounter = "Tutorial 1/2";
    public const string FirstStepText = "Tap the left hook";
    public const string SecondStepCounter = "Tutorial 2/2";
    public const string SecondStepText = "Tap the right hook now";

    private const float PulseFactor = 1.1f;
    private const float PulseSeconds = 0.3f;
    private const float ShrinkSeconds = 0.3f;

    private static readonly WaitForSeconds PassWait = new(0.1f);

    /// <summary>The live TutorialManager of the game running on this thread, or none.</summary>
    public static TutorialManager? Instance => GameHost.Current?.Instances.Find<TutorialManager>();

    public GameObject? handUI;
    public WaitForSeconds tutorialWaitTime = new(2f);
    public int tutorialPhase;
    public Routine? _tutorialPhaseRoutine;
    public GameObject? tutorialParent;
    public GameObject? hookClickParent;
    public TextLabel? hookClickText;
    public TextLabel? tutorialStepCounter;
    public float tutorialFadeTime = 0.3f;

    private static Action? _onIncreaseTutorialPhaseValue;

    private Vector3? _handRestScale;

    /// <summary>For listeners; the tutorial itself never raises it. Subscribing and unsubscribing replace the listener
    /// list atomically, so they are safe from any thread.</summary>
    public static event Action? OnIncreaseTutorialPhaseValue
    {
        add => Replace(list => (Action?)Delegate.Combine(list, value));
        remove => Replace(list => (Action?)Delegate.Remove(list, value));
    }

    /// <summary>Moves on one step; after the second the tutorial's pictures shrink away and it ends.</summary>
    public void IncreaseTutorialPhaseValue()
    {
        if (LevelManager.Instance is not { isPlayingTutorial: true } levelManager)
        {
            return;
        }

        if (tutorialPhase <= 1)
        {
            tutorialPhase++;
            Settings.SetInt(TutorialPhaseKey, tutorialPhase);
            StopRoutine(_tutorialPhaseRoutine);
            _tutorialPhaseRoutine = StartRoutine(TutorialPhase());
        }

        if (tutorialPhase == 2)
        {
            hookClickParent?.Transform.TweenScale(0f, ShrinkSeconds);
            tutorialStepCounter?.Transform.TweenScale(0f, ShrinkSeconds);
            if (handUI is not null)
            {
                Host.Tweens.Kill(handUI.Transform);
                handUI.SetActive(false);
            }
            levelManager.isPlayingTutorial = false;
        }
    }

    /// <summary>Starts the step routine, without stopping one that runs.</summary>
    public void StartTutorialPhase() => _tutorialPhaseRoutine = StartRoutine(TutorialPhase());

    /// <summary>Shows the step (its instruction fades in when the counter changes) and sets the hand pulsing until the
    /// next step.</summary>
    public IEnumerator TutorialPhase()
    {
        switch (tutorialPhase)
        {
            case 0:
                ShowStep(FirstStepCounter, FirstStepText, showHookParent: true);
                break;
            case 1:
                ShowStep(SecondStepCounter, SecondStepText, showHookParent: false);
                break;
        }

        yield return PassWait;
    }

    private static void Replace(Func<Action?, Action?> change)
    {
        Action? seen;
        Action? next;
        do
        {
            seen = Volatile.Read(ref _onIncreaseTutorialPhaseValue);
            next = change(seen);
        }
        while (!ReferenceEquals(Interlocked.CompareExchange(ref _onIncreaseTutorialPhaseValue, next, seen), seen));
    }

    protected override void Awake()
    {
        if (Exists(Host.Instances.Find<TutorialManager>()))
        {
            Destroy(GameObject);
            return;
        }

        Host.Instances.Set(this);
    }

    protected override void Start()
    {
        if (ABManager.Instance is not { isTutorialOn: true })
        {
            return;
        }

        if (LevelManager.Instance is { totalPlayedLevel: <= 1 } levelManager)
        {
            levelManager.isPlayingTutorial = true;
            _tutorialPhaseRoutine = StartRoutine(TutorialPhase());
        }
    }

    private void ShowStep(string counter, string instruction, bool showHookParent)
    {
        if (handUI is { ActiveSelf: false })
        {
            handUI.SetActive(true);
        }

        if (tutorialStepCounter is not null && !string.Equals(tutorialStepCounter.Text, counter, StringComparison.Ordinal))
        {
            if (showHookParent)
            {
                hookClickParent?.SetActive(true);
            }

            tutorialStepCounter.Text = counter;
            if (tutorialParent is not null)
            {
                var holder = tutorialParent.Transform;
                holder.TweenScale(0f, tutorialFadeTime).OnComplete(() =>
                {
                    if (hookClickText is not null)
                    {
                        hookClickText.Text = instruction;
                    }

                    holder.TweenScale(1f, tutorialFadeTime);
                });
            }
        }

        if (handUI is null)
        {
            return;
        }

        // One endless pulse per step, tied to the hand: a chain of new tweens per pass allocated twice a second while
        // the player read, and died for good when its next pass fell while the tutorial was hidden. It is an idle
        // animation, shown at the ambient rate.
        var hand = handUI.Transform;
        Host.Tweens.Kill(hand);
        _handRestScale ??= hand.LocalScale;
        hand.LocalScale = _handRestScale.Value;
        if (PlayerPreferences.IsMotionReduced(Settings))
        {
            return;
        }

        Host.Tweens.Sequence()
            .Append(hand.TweenScale(_handRestScale.Value * PulseFactor, PulseSeconds))
            .Append(hand.TweenScale(_handRestScale.Value, PulseSeconds))
            .SetTarget(hand)
            .SetLoops(-1)
            .SetAmbient();
    }
}
