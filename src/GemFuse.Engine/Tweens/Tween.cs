using GemFuse.Engine.Rendering;
using GemFuse.Engine.Scenes;

namespace GemFuse.Engine.Tweens;

/// <summary>
/// A running animation: one value (made by <see cref="TweenEngine.To(Func{float}, Action{float}, float, float)"/>
/// and the shortcuts in <see cref="TransformTweenExtensions"/> and <see cref="UITweenExtensions"/>) or a timeline of
/// others (<see cref="Sequence"/>). Configure it with the fluent options of <see cref="TweenOptions"/> in the frame it
/// is made. Main thread only.
/// </summary>
/// <remarks>
/// <para>Timing: a tween made during a frame first advances in the tween phase of the next frame, by that frame's
/// delta (game time, or real time with <see cref="TweenOptions.SetUpdate{T}"/>); a frame whose delta is zero leaves it
/// alone. After its delay it captures its start value, so it continues from wherever an earlier animation left the
/// target. It completes in the first frame in which it has advanced its delay plus its duration times its loops; the
/// final value is written before the completion callback runs.</para>
/// <para>Lifetime: once completed or killed a tween is over for good. Unless its engine recycles finished tweens
/// (<see cref="TweenEngine.RecyclesFinished"/>), keeping a reference to it is harmless; where it does, the object is
/// reused for a later tween at the end of the frame's tween phase, so keep a <see cref="TweenHandle"/> instead. A tween
/// whose target (a transform's object, a component, a material) has been destroyed, or that has no such target and
/// whose scene has been unloaded, is killed silently on its next update: no callbacks, no error.</para>
/// <para>Failures: a callback, getter or setter that throws is logged and its whole animation killed, unless the host
/// rethrows (tests).</para>
/// </remarks>
public abstract class Tween
{
    // Clock sums of float deltas drift by a few ulps; a moment that is due within this margin is due.
    internal const double Tolerance = 1e-6;

    private TweenState _state;
    private bool _completedByKill;
    private Action? _onComplete;
    private Action? _onUpdate;
    private Action<object>? _onCompleteWithState;
    private Action<object>? _onUpdateWithState;
    private object? _onCompleteState;
    private object? _onUpdateState;

    // The step of the clock whose value a stepped tween shows.
    private long _shownStep;

    /// <remarks>A tween is made once and then set up by <see cref="Begin"/> for each use; the engine lists it only
    /// once it is fully made (<see cref="TweenEngine.Add{T}"/>).</remarks>
    private protected Tween(TweenEngine engine)
    {
        Engine = engine;
        Scene = null!;
    }

    /// <summary>The object the tween animates, or that <see cref="TweenOptions.SetTarget{T}"/> tied it to; none for
    /// a plain getter and setter tween. Killing by target and the safe-mode check use it.</summary>
    public object? Target { get; internal set; }

    /// <summary>Seconds of one loop, without the delay. For a sequence, the length of its timeline.</summary>
    public float Duration { get; private protected set; }

    /// <summary>Seconds waited before the first advance takes effect.</summary>
    public float Delay { get; internal set; }

    /// <summary>How many times the tween plays, each loop restarting from its start value; -1 for without end.</summary>
    public int Loops { get; internal set; } = 1;

    /// <summary>Runs on real time, unaffected by the time scale.</summary>
    public bool IsRealTime { get; internal set; }

    /// <summary>Seconds of the clock between the values the tween shows, 0 for a value every frame
    /// (<see cref="TweenOptions.SetAmbient{T}"/>).</summary>
    internal double StepSeconds { get; set; }

    /// <summary>Neither completed nor killed.</summary>
    public bool IsActive => _state == TweenState.Running;

    /// <summary>Active and not paused (for a tween inside a sequence: the sequence is active and not paused).</summary>
    public bool IsPlaying => CanContinue && !Root.IsPaused;

    /// <summary>Reached its end (by playing out or by <see cref="Kill"/> with completion).</summary>
    public bool IsComplete => _state == TweenState.Completed;

    internal TweenEngine Engine { get; }

    internal Ease EaseKind { get; set; } = Easing.Default;

    internal Sequence? Parent { get; set; }

    /// <summary>Where on its sequence's timeline the tween begins.</summary>
    internal float StartInParent { get; set; }

    internal long CreatedFrame { get; private set; }

    internal Scene Scene { get; private set; }

    /// <summary>Counts the uses of this object; a <see cref="TweenHandle"/> made in another use no longer reaches it.</summary>
    internal int Version { get; private set; }

    /// <summary>Kept by the engine for reuse; no longer listed or part of a sequence.</summary>
    internal bool IsSpare { get; private set; }

    internal bool IsPaused { get; private set; }

    internal bool Started { get; private set; }

    /// <summary>Seconds advanced since the first advance, the delay included.</summary>
    internal double Position { get; private set; }

    /// <summary>The loop being played (sequences keep it to know when a loop ends).</summary>
    private protected int CurrentLoop { get; set; }

    /// <summary>The length on a sequence's timeline: delay plus every loop.</summary>
    internal float FullDuration => Delay + (Duration * Math.Max(Loops, 1));

    internal Tween Root
    {
        get
        {
            var tween = this;
            while (tween.Parent is not null)
            {
                tween = tween.Parent;
            }

            return tween;
        }
    }

    /// <summary>Running, and so is every sequence that holds it.</summary>
    private protected bool CanContinue => _state == TweenState.Running && (Parent is null || Parent.CanContinue);

    /// <summary>
    /// Ends the tween where it is: no completion callback. With <paramref name="complete"/> it first jumps to the end
    /// of the current loop (a sequence runs what remains of its timeline, callbacks included) and completes. Does
    /// nothing to a tween that is already over.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (_state != TweenState.Running || _completedByKill)
        {
            return;
        }

        if (!complete)
        {
            _state = TweenState.Killed;
            return;
        }

        if (Engine.Host.RethrowExceptions)
        {
            CompleteNow();
            return;
        }

        try
        {
            CompleteNow();
        }
        catch (Exception ex)
        {
            Engine.ReportFailure(this, ex);
        }
    }

    /// <summary>Stops advancing until <see cref="Play"/>. Only a tween that is not inside a sequence can pause.</summary>
    public void Pause()
    {
        if (Parent is null)
        {
            IsPaused = true;
        }
    }

    /// <summary>Resumes after <see cref="Pause"/>; tweens play on their own from the frame after they are made.</summary>
    public void Play() => IsPaused = false;

    public override string ToString() => $"{(this is Sequence ? "sequence" : "tween")} of {Target?.ToString() ?? "no target"}";

    internal void SetOnComplete(Action? callback)
    {
        _onComplete = callback;
        _onCompleteWithState = null;
        _onCompleteState = null;
    }

    internal void SetOnUpdate(Action? callback)
    {
        _onUpdate = callback;
        _onUpdateWithState = null;
        _onUpdateState = null;
    }

    internal void SetOnComplete(object state, Action<object> callback)
    {
        _onComplete = null;
        _onCompleteWithState = callback;
        _onCompleteState = state;
    }

    internal void SetOnUpdate(object state, Action<object> callback)
    {
        _onUpdate = null;
        _onUpdateWithState = callback;
        _onUpdateState = state;
    }

    /// <summary>Sets the tween up for a new use: everything as a newly made tween has it.</summary>
    private protected void Begin(object? target, float duration)
    {
        if (!float.IsFinite(duration) || duration < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "A tween's duration must be a finite number of seconds, zero or more.");
        }

        _state = TweenState.Running;
        IsSpare = false;
        _completedByKill = false;
        _onComplete = null;
        _onUpdate = null;
        _onCompleteWithState = null;
        _onUpdateWithState = null;
        _onCompleteState = null;
        _onUpdateState = null;
        Target = target;
        Duration = duration;
        Delay = 0f;
        Loops = 1;
        IsRealTime = false;
        StepSeconds = 0d;
        _shownStep = long.MinValue;
        EaseKind = Easing.Default;
        Parent = null;
        StartInParent = 0f;
        IsPaused = false;
        Started = false;
        Position = 0d;
        CurrentLoop = 0;
        CreatedFrame = Engine.Host.Time.FrameCount;
        Scene = Engine.Host.Scenes.ActiveScene;
    }

    /// <summary>Lets go of what the finished tween refers to, before the engine keeps it for reuse; handles to it
    /// stop reaching it.</summary>
    internal virtual void Release()
    {
        Version++;
        IsSpare = true;
        _state = TweenState.Killed;
        _onComplete = null;
        _onUpdate = null;
        _onCompleteWithState = null;
        _onUpdateWithState = null;
        _onCompleteState = null;
        _onUpdateState = null;
        Target = null;
        Parent = null;
        Scene = null!;
    }

    /// <summary>Ends the tween without callbacks (safe mode, failures).</summary>
    internal void MarkKilled()
    {
        if (_state == TweenState.Running)
        {
            _state = TweenState.Killed;
        }
    }

    /// <summary>False once the target is gone. A top-level tween without a scene target lives as long as the scene it
    /// was made in (or the keep-alive scene); inside a sequence, the root decides that.</summary>
    internal bool IsTargetAlive(bool isRoot)
    {
        switch (Target)
        {
            case Transform transform:
                return transform.GameObject.IsAlive;
            case Component component:
                return component.IsAlive;
            case GameObject obj:
                return obj.IsAlive;
            case Material material:
                return material.IsAlive;
            default:
                if (!isRoot)
                {
                    return true;
                }

                var scenes = Engine.Host.Scenes;
                return Scene == scenes.ActiveScene || Scene == scenes.KeptScene;
        }
    }

    internal void Advance(double deltaSeconds) => Goto(Position + deltaSeconds);

    /// <summary>Shows the tween at <paramref name="position"/> seconds after its first advance (delay included),
    /// running callbacks as it passes them.</summary>
    internal void Goto(double position)
    {
        Position = position;
        var local = position - Delay;
        if (!Started)
        {
            if (local + Tolerance < 0d)
            {
                return;
            }

            Started = true;
            CaptureStart();
            if (!CanContinue)
            {
                return;
            }
        }

        local = Math.Max(0d, local);
        double duration = Duration;
        if (duration <= 0d || (Loops > 0 && local + Tolerance >= duration * Loops))
        {
            RenderLoop(Math.Max(Loops, 1) - 1, duration, ended: true);
            Finish();
            return;
        }

        if (StepSeconds > 0d)
        {
            // Every stepped tween moves on at the same steps of the clock, so the frames between show nothing new; one
            // that has just started shows its start, which its target holds already, until the next step.
            var clock = Engine.Host.Time;
            var step = (long)Math.Floor(((IsRealTime ? clock.RealElapsed : clock.Elapsed) + Tolerance) / StepSeconds);
            if (_shownStep == long.MinValue)
            {
                _shownStep = step;
            }

            if (step == _shownStep)
            {
                return;
            }

            _shownStep = step;
        }

        var loop = (int)Math.Min(Math.Floor((local + Tolerance) / duration), int.MaxValue);
        var timeInLoop = Math.Max(0d, local - (loop * duration));
        RenderLoop(loop, timeInLoop, ended: false);
        if (CanContinue)
        {
            InvokeUpdate();
        }
    }

    /// <summary>Jumps to the end of the current loop and completes.</summary>
    internal void CompleteNow()
    {
        // Marks the tween as ended for good: a per-step callback that kills it again must not restart the
        // completion, and a looping sequence must not revive it.
        _completedByKill = true;
        if (!Started)
        {
            Started = true;
            CaptureStart();
            if (!CanContinue)
            {
                return;
            }
        }

        RenderLoop(CurrentLoop, Duration, ended: true);
        Finish();
    }

    /// <summary>Makes a finished child of a looping sequence playable again; its start value is kept.</summary>
    internal virtual void ResetForParentLoop()
    {
        if (_state == TweenState.Completed && !_completedByKill)
        {
            _state = TweenState.Running;
        }

        Position = 0d;
        CurrentLoop = 0;
    }

    /// <summary>Reads the start value from the target, once, when the tween first takes effect.</summary>
    private protected abstract void CaptureStart();

    /// <summary>Shows loop <paramref name="loop"/> at <paramref name="timeInLoop"/> seconds; with
    /// <paramref name="ended"/> the exact end of that loop.</summary>
    private protected abstract void RenderLoop(int loop, double timeInLoop, bool ended);

    private void Finish()
    {
        if (!CanContinue)
        {
            return;
        }

        InvokeUpdate();
        if (!CanContinue)
        {
            return;
        }

        _state = TweenState.Completed;
        if (_onCompleteWithState is { } withState)
        {
            withState(_onCompleteState!);
        }
        else
        {
            _onComplete?.Invoke();
        }
    }

    private void InvokeUpdate()
    {
        if (_onUpdateWithState is { } withState)
        {
            withState(_onUpdateState!);
        }
        else
        {
            _onUpdate?.Invoke();
        }
    }
}
