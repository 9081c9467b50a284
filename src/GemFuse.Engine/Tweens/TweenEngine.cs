using System.Numerics;
using GemFuse.Engine.Mathematics;
using GemFuse.Engine.Scenes;
using GemFuse.Engine.UI;

namespace GemFuse.Engine.Tweens;

/// <summary>
/// The host's tweens: makes value tweens and sequences, kills them by target, and advances them once per frame in
/// the tween phase of <see cref="GameHost.Step"/> (after routines, before late updates), where their callbacks run.
/// Main thread only.
/// </summary>
/// <remarks>
/// Advancing allocates nothing: finished tweens are dropped in place. Making a tween allocates it and, for a caller's
/// getter and setter, their wrapper, unless <see cref="RecyclesFinished"/> is on and a finished tween of its kind is
/// there to reuse; the shortcuts of transforms and graphics make no closures.
/// </remarks>
public sealed class TweenEngine
{
    private readonly GameHost _host;
    private readonly List<Tween> _tweens = [];
    private readonly Dictionary<Type, Stack<Tween>> _spare = [];

    internal TweenEngine(GameHost host) => _host = host;

    /// <summary>
    /// Finished tweens and sequences (completed or killed, with the children of a sequence) are kept at the end of
    /// the frame's tween phase and reused for later tweens, so that play makes no garbage. A reference kept past a
    /// tween's end then reaches whatever tween reuses the object: keep a <see cref="TweenHandle"/> instead. Off by
    /// default.
    /// </summary>
    public bool RecyclesFinished { get; set; }

    /// <summary>Finished tweens waiting to be reused, all kinds together.</summary>
    public int SpareCount
    {
        get
        {
            var count = 0;
            foreach (var stack in _spare.Values)
            {
                count += stack.Count;
            }

            return count;
        }
    }

    /// <summary>Tweens and sequences not inside a sequence that are still active (waiting, delayed, paused or playing).</summary>
    public int ActiveCount
    {
        get
        {
            var count = 0;
            for (var i = 0; i < _tweens.Count; i++)
            {
                var tween = _tweens[i];
                if (tween.IsActive && tween.Parent is null)
                {
                    count++;
                }
            }

            return count;
        }
    }

    internal GameHost Host => _host;

    /// <summary>Tweens a number read through <paramref name="getter"/> to <paramref name="endValue"/> over
    /// <paramref name="duration"/> seconds, writing each step through <paramref name="setter"/>. The tween has no
    /// target: it lives as long as the active scene unless <see cref="TweenOptions.SetTarget{T}"/> ties it to an object.</summary>
    public Tween To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        Value(null, TweenAccessor<float>.Of(getter, setter), endValue, duration, Interpolators.FloatLerp);

    /// <inheritdoc cref="To(Func{float}, Action{float}, float, float)"/>
    public Tween To(Func<double> getter, Action<double> setter, double endValue, float duration) =>
        Value(null, TweenAccessor<double>.Of(getter, setter), endValue, duration, Interpolators.DoubleLerp);

    /// <inheritdoc cref="To(Func{float}, Action{float}, float, float)"/>
    public Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        Value(null, TweenAccessor<Vector2>.Of(getter, setter), endValue, duration, Interpolators.Vector2Lerp);

    /// <inheritdoc cref="To(Func{float}, Action{float}, float, float)"/>
    public Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        Value(null, TweenAccessor<Vector3>.Of(getter, setter), endValue, duration, Interpolators.Vector3Lerp);

    /// <summary>Tweens a colour component by component; see <see cref="To(Func{float}, Action{float}, float, float)"/>.</summary>
    public Tween To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        Value(null, TweenAccessor<Color>.Of(getter, setter), endValue, duration, Interpolators.ColorLerp);

    /// <summary>Tweens a number of <paramref name="state"/>, read and written by <paramref name="getter"/> and
    /// <paramref name="setter"/>; with static functions it makes no closure. The state is not the tween's target.</summary>
    public Tween To(object state, Func<object?, float> getter, Action<object?, float> setter, float endValue, float duration) =>
        Value(null, new TweenAccessor<float>(state, getter, setter), endValue, duration, Interpolators.FloatLerp);

    /// <inheritdoc cref="To(object, Func{object?, float}, Action{object?, float}, float, float)"/>
    public Tween To(object state, Func<object?, double> getter, Action<object?, double> setter, double endValue, float duration) =>
        Value(null, new TweenAccessor<double>(state, getter, setter), endValue, duration, Interpolators.DoubleLerp);

    /// <inheritdoc cref="To(object, Func{object?, float}, Action{object?, float}, float, float)"/>
    public Tween To(object state, Func<object?, Color> getter, Action<object?, Color> setter, Color endValue, float duration) =>
        Value(null, new TweenAccessor<Color>(state, getter, setter), endValue, duration, Interpolators.ColorLerp);

    /// <summary>A new empty sequence; fill it in the frame it is made.</summary>
    public Sequence Sequence() => Add(Rent<Sequence>().Set());

    /// <summary>
    /// Kills every active tween of <paramref name="target"/>, also inside sequences (the rest of such a sequence plays
    /// on). A scene object stands for all its tweens (its transform and its components); a transform and the
    /// object's <see cref="RectTransform"/> stand for each other. With <paramref name="complete"/> each jumps to its
    /// end and completes. Returns how many were killed.
    /// </summary>
    public int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        var killed = 0;
        var count = _tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var tween = _tweens[i];
            if (!tween.IsActive || tween.Parent is not null)
            {
                continue;
            }

            if (Matches(tween.Target, target))
            {
                tween.Kill(complete);
                killed++;
            }
            else if (tween is Sequence sequence)
            {
                killed += sequence.KillChildren(target, complete);
            }
        }

        return killed;
    }

    /// <summary>Kills every tween of the host (each completing first with <paramref name="complete"/>).</summary>
    public void KillAll(bool complete = false)
    {
        var count = _tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var tween = _tweens[i];
            if (tween.Parent is null)
            {
                tween.Kill(complete);
            }
        }
    }

    /// <summary>True when an active tween animates <paramref name="target"/> (matched as by <see cref="Kill"/>).</summary>
    public bool IsTweening(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        for (var i = 0; i < _tweens.Count; i++)
        {
            var tween = _tweens[i];
            if (tween.IsActive && tween.Parent is null &&
                (Matches(tween.Target, target) || (tween is Sequence sequence && sequence.HasChildOf(target))))
            {
                return true;
            }
        }

        return false;
    }

    internal static bool Matches(object? tweenTarget, object target)
    {
        if (tweenTarget is null)
        {
            return false;
        }

        if (ReferenceEquals(tweenTarget, target))
        {
            return true;
        }

        return target switch
        {
            GameObject obj => OwnerOf(tweenTarget) == obj,
            Transform transform => tweenTarget is RectTransform rect && rect.IsAlive && rect.GameObject == transform.GameObject,
            RectTransform rect => rect.IsAlive && tweenTarget is Transform transform && transform.GameObject == rect.GameObject,
            _ => false,
        };
    }

    internal ValueTweener<T> Value<T>(object? target, TweenAccessor<T> accessor, T endValue, float duration, Func<T, T, float, T> interpolate)
        where T : struct =>
        Add(Rent<ValueTweener<T>>().Set(target, accessor, endValue, duration, interpolate));

    /// <summary>A finished tween of kind <typeparamref name="T"/> to set up again, or a new one.</summary>
    internal T Rent<T>()
        where T : Tween
    {
        if (_spare.TryGetValue(typeof(T), out var stack) && stack.TryPop(out var spare))
        {
            return (T)spare;
        }

        return Make<T>();
    }

    /// <summary>Keeps a finished tween for reuse (a sequence brings its children).</summary>
    internal void Recycle(Tween tween)
    {
        if (tween.IsSpare)
        {
            return;
        }

        tween.Release();
        if (!_spare.TryGetValue(tween.GetType(), out var stack))
        {
            stack = new Stack<Tween>();
            _spare.Add(tween.GetType(), stack);
        }

        stack.Push(tween);
    }

    private T Make<T>()
        where T : Tween
    {
        Tween made = typeof(T) switch
        {
            var t when t == typeof(Sequence) => new Sequence(this),
            var t when t == typeof(CallbackTween) => new CallbackTween(this),
            var t when t == typeof(RotationTweener) => new RotationTweener(this),
            var t when t == typeof(PunchTweener) => new PunchTweener(this),
            var t when t == typeof(JumpTweener) => new JumpTweener(this),
            var t when t == typeof(ValueTweener<float>) => new ValueTweener<float>(this),
            var t when t == typeof(ValueTweener<double>) => new ValueTweener<double>(this),
            var t when t == typeof(ValueTweener<Vector2>) => new ValueTweener<Vector2>(this),
            var t when t == typeof(ValueTweener<Vector3>) => new ValueTweener<Vector3>(this),
            var t when t == typeof(ValueTweener<Color>) => new ValueTweener<Color>(this),
            _ => throw new InvalidOperationException($"No tween of kind {typeof(T).Name}."),
        };
        return (T)made;
    }

    /// <summary>Lists a newly made tween, so it advances from the next frame on.</summary>
    internal T Add<T>(T tween)
        where T : Tween
    {
        _tweens.Add(tween);
        return tween;
    }

    /// <summary>The frame's tween phase. Tweens made during it (by callbacks) wait for the next frame.</summary>
    internal void Update(float deltaSeconds, float unscaledDeltaSeconds)
    {
        var frame = _host.Time.FrameCount;
        var count = _tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var tween = _tweens[i];
            if (!tween.IsActive || tween.Parent is not null || tween.IsPaused || tween.CreatedFrame >= frame)
            {
                continue;
            }

            if (!tween.IsTargetAlive(isRoot: true))
            {
                tween.MarkKilled();
                continue;
            }

            var delta = tween.IsRealTime ? unscaledDeltaSeconds : deltaSeconds;
            if (delta <= 0f)
            {
                continue;
            }

            if (_host.RethrowExceptions)
            {
                tween.Advance(delta);
                continue;
            }

            try
            {
                tween.Advance(delta);
            }
            catch (Exception ex)
            {
                ReportFailure(tween, ex);
            }
        }

        Compact();
    }

    /// <summary>Logs a failed callback, getter or setter and kills the animation it belongs to.</summary>
    internal void ReportFailure(Tween tween, Exception exception)
    {
        var root = tween.Root;
        root.MarkKilled();
        _host.Log.Exception(exception, $"Tween failed ({root})");
    }

    private void Compact()
    {
        var write = 0;
        for (var read = 0; read < _tweens.Count; read++)
        {
            var tween = _tweens[read];
            if (tween.IsActive && tween.Parent is null)
            {
                _tweens[write++] = tween;
            }
            else if (RecyclesFinished && tween.Parent is null && !tween.IsSpare)
            {
                Recycle(tween);
            }
        }

        if (write < _tweens.Count)
        {
            _tweens.RemoveRange(write, _tweens.Count - write);
        }
    }

    private static GameObject? OwnerOf(object target) => target switch
    {
        Transform transform => transform.GameObject,
        Component component when component.IsAlive => component.GameObject,
        GameObject obj => obj,
        _ => null,
    };
}
