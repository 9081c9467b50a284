namespace GemFuse.Engine.Tweens;

/// <summary>
/// A timeline of tweens, intervals and callbacks, played as one tween. Build it in the frame it is made, before it
/// first advances; it then owns its children, which no longer advance on their own (pause, delay and real-time
/// settings belong to the sequence). Main thread only.
/// </summary>
/// <remarks>
/// Children start when the timeline reaches them and capture their start values then, so a scale appended after
/// another scale continues from the first one's end. At equal times children run in the order they were added.
/// Looping restarts every child from its captured start value and runs its callbacks again. The timeline runs
/// linearly unless the sequence is given an ease. Killing a child (or every tween of its target) leaves the rest of
/// the sequence playing; if a child's target is destroyed, the whole sequence dies silently.
/// </remarks>
public sealed class Sequence : Tween
{
    // A tiny looping timeline stepped by a long frame plays at most this many whole loops in that frame.
    private const int MaxLoopsPerFrame = 1000;

    private readonly List<Tween> _children = [];
    private float _lastInsertTime;

    internal Sequence(TweenEngine engine)
        : base(engine)
    {
    }

    /// <summary>Adds <paramref name="tween"/> at the end of the timeline.</summary>
    public Sequence Append(Tween tween)
    {
        Adopt(tween);
        var at = Duration;
        Place(tween, at);
        _lastInsertTime = at;
        return this;
    }

    /// <summary>Adds <paramref name="tween"/> to start together with the item last added by
    /// <see cref="Append"/>, <see cref="Insert"/> or <see cref="AppendInterval"/>.</summary>
    public Sequence Join(Tween tween)
    {
        Adopt(tween);
        Place(tween, _lastInsertTime);
        return this;
    }

    /// <summary>Adds <paramref name="tween"/> to start <paramref name="atSeconds"/> into the timeline.</summary>
    public Sequence Insert(float atSeconds, Tween tween)
    {
        CheckTime(atSeconds, nameof(atSeconds));
        Adopt(tween);
        Place(tween, atSeconds);
        _lastInsertTime = atSeconds;
        return this;
    }

    /// <summary>Lengthens the timeline by <paramref name="seconds"/> of nothing.</summary>
    public Sequence AppendInterval(float seconds)
    {
        CheckTime(seconds, nameof(seconds));
        ThrowIfStarted();
        _lastInsertTime = Duration;
        Duration += seconds;
        return this;
    }

    /// <summary>Runs <paramref name="callback"/> when the timeline reaches its current end.</summary>
    public Sequence AppendCallback(Action callback) => InsertCallback(Duration, callback);

    /// <summary>Runs <paramref name="callback"/> when the timeline reaches <paramref name="atSeconds"/>.</summary>
    public Sequence InsertCallback(float atSeconds, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        CheckTime(atSeconds, nameof(atSeconds));
        ThrowIfStarted();
        Place(Engine.Rent<CallbackTween>().Set(callback), atSeconds);
        return this;
    }

    /// <summary>Runs <paramref name="callback"/> with <paramref name="state"/> when the timeline reaches its current
    /// end; a static callback makes no new closure.</summary>
    public Sequence AppendCallback(object state, Action<object> callback)
    {
        ArgumentNullException.ThrowIfNull(state);
        ArgumentNullException.ThrowIfNull(callback);
        ThrowIfStarted();
        Place(Engine.Rent<CallbackTween>().Set(state, callback), Duration);
        return this;
    }

    internal Sequence Set()
    {
        Begin(null, 0f);
        EaseKind = Ease.Linear;
        _lastInsertTime = 0f;
        return this;
    }

    /// <summary>The children go back to the engine with their sequence.</summary>
    internal override void Release()
    {
        base.Release();
        for (var i = 0; i < _children.Count; i++)
        {
            Engine.Recycle(_children[i]);
        }

        _children.Clear();
    }

    internal override void ResetForParentLoop()
    {
        base.ResetForParentLoop();
        ResetChildren();
    }

    /// <summary>Kills the children (at any depth) that <see cref="TweenEngine.Kill"/> matches.</summary>
    internal int KillChildren(object target, bool complete)
    {
        var killed = 0;
        for (var i = 0; i < _children.Count; i++)
        {
            var child = _children[i];
            if (!child.IsActive)
            {
                continue;
            }

            if (TweenEngine.Matches(child.Target, target))
            {
                child.Kill(complete);
                killed++;
            }
            else if (child is Sequence nested)
            {
                killed += nested.KillChildren(target, complete);
            }
        }

        return killed;
    }

    internal bool HasChildOf(object target)
    {
        for (var i = 0; i < _children.Count; i++)
        {
            var child = _children[i];
            if (child.IsActive && (TweenEngine.Matches(child.Target, target) || (child is Sequence nested && nested.HasChildOf(target))))
            {
                return true;
            }
        }

        return false;
    }

    private protected override void CaptureStart()
    {
    }

    private protected override void RenderLoop(int loop, double timeInLoop, bool ended)
    {
        if (loop > CurrentLoop)
        {
            // Finish the loop that was playing, then any loops the frame skipped over whole.
            RenderTimeline(Duration);
            var skipped = Math.Min(loop - CurrentLoop - 1, MaxLoopsPerFrame);
            for (var i = 0; i < skipped && CanContinue; i++)
            {
                ResetChildren();
                RenderTimeline(Duration);
            }

            if (!CanContinue)
            {
                return;
            }

            ResetChildren();
            CurrentLoop = loop;
        }

        double time = Duration;
        if (!ended && Duration > 0f)
        {
            time = Math.Clamp(Easing.Evaluate(EaseKind, (float)(timeInLoop / Duration)) * (double)Duration, 0d, Duration);
        }

        RenderTimeline(time);
    }

    private void RenderTimeline(double time)
    {
        for (var i = 0; i < _children.Count; i++)
        {
            var child = _children[i];
            var offset = time - child.StartInParent;
            if (offset + Tolerance < 0d)
            {
                // Children are kept in start order: none after this one has been reached either.
                return;
            }

            if (!child.IsActive)
            {
                continue;
            }

            if (!child.IsTargetAlive(isRoot: false))
            {
                Root.MarkKilled();
                return;
            }

            child.Goto(Math.Max(0d, offset));
            if (!CanContinue)
            {
                return;
            }
        }
    }

    private void ResetChildren()
    {
        for (var i = 0; i < _children.Count; i++)
        {
            _children[i].ResetForParentLoop();
        }
    }

    private void Adopt(Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        ThrowIfStarted();
        if (tween.Engine != Engine)
        {
            throw new ArgumentException("The tween belongs to another host.", nameof(tween));
        }

        for (Tween? ancestor = this; ancestor is not null; ancestor = ancestor.Parent)
        {
            if (ancestor == tween)
            {
                throw new ArgumentException("A sequence cannot contain itself.", nameof(tween));
            }
        }

        if (tween.Parent is not null)
        {
            throw new ArgumentException("The tween is already part of a sequence.", nameof(tween));
        }

        if (tween.Started || tween.Position > 0d || !tween.IsActive)
        {
            throw new ArgumentException("The tween has already started or ended; add a tween to a sequence in the frame it is made.", nameof(tween));
        }

        if (tween.Loops < 0)
        {
            throw new ArgumentException("A tween that loops without end cannot be part of a sequence.", nameof(tween));
        }
    }

    private void Place(Tween tween, float at)
    {
        tween.Parent = this;
        tween.StartInParent = at;
        Duration = Math.Max(Duration, at + tween.FullDuration);
        var index = _children.Count;
        while (index > 0 && _children[index - 1].StartInParent > at)
        {
            index--;
        }

        _children.Insert(index, tween);
    }

    private void ThrowIfStarted()
    {
        if (Started || Position > 0d || !IsActive)
        {
            throw new InvalidOperationException("A sequence cannot change once it has started or ended.");
        }
    }

    private static void CheckTime(float seconds, string paramName)
    {
        if (!float.IsFinite(seconds) || seconds < 0f)
        {
            throw new ArgumentOutOfRangeException(paramName, seconds, "A time on a sequence must be a finite number of seconds, zero or more.");
        }
    }
}
