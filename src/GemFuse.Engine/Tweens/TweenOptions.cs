namespace GemFuse.Engine.Tweens;

/// <summary>
/// The fluent settings of tweens and sequences; each returns the tween it was given. Set them in the frame the tween
/// is made (timing settings of a tween going into a sequence, before adding it).
/// </summary>
public static class TweenOptions
{
    /// <summary>Shapes the progress; without it a tween uses <see cref="Easing.Default"/> and a sequence runs its
    /// timeline linearly.</summary>
    public static T SetEase<T>(this T tween, Ease ease)
        where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        tween.EaseKind = ease;
        return tween;
    }

    /// <summary>Waits <paramref name="seconds"/> before the tween takes effect; its start value is read after the wait.</summary>
    public static T SetDelay<T>(this T tween, float seconds)
        where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        ThrowIfNested(tween);
        if (!float.IsFinite(seconds) || seconds < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A delay must be a finite number of seconds, zero or more.");
        }

        tween.Delay = seconds;
        return tween;
    }

    /// <summary>Plays the tween <paramref name="loops"/> times, each loop restarting from the start value; -1 loops
    /// without end (such a tween never completes on its own and cannot go into a sequence).</summary>
    public static T SetLoops<T>(this T tween, int loops)
        where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        ThrowIfNested(tween);
        if (loops == 0 || loops < -1)
        {
            throw new ArgumentOutOfRangeException(nameof(loops), loops, "Loops must be 1 or more, or -1 for without end.");
        }

        tween.Loops = loops;
        return tween;
    }

    /// <summary>The values a second that a slow ambient animation (an idle pulse) shows.</summary>
    public const int AmbientStepsPerSecond = 20;

    /// <summary>Marks a slow ambient animation, such as an endless idle pulse: it shows a new value only
    /// <see cref="AmbientStepsPerSecond"/> times a second, at the same steps of the clock as every other such
    /// animation, which looks the same for so gentle a motion and lets a window at 60 frames a second draw only every
    /// other frame of them. Its timing (delay, loops, completion, callbacks) and its final value are as without. A
    /// sequence steps all it holds.</summary>
    public static T SetAmbient<T>(this T tween)
        where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (tween.Parent is not null)
        {
            throw new InvalidOperationException("Mark the sequence ambient, not a tween inside it: the sequence sets its tweens' times.");
        }

        tween.StepSeconds = 1d / AmbientStepsPerSecond;
        return tween;
    }

    /// <summary>With <paramref name="realTime"/> the tween advances by real time and keeps playing while the time
    /// scale is 0; otherwise by game time.</summary>
    public static T SetUpdate<T>(this T tween, bool realTime)
        where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        tween.IsRealTime = realTime;
        return tween;
    }

    /// <summary>Ties the tween to <paramref name="target"/>: killing by that target kills it, and if the target is a
    /// scene object, component, transform or material, the tween dies with it instead of with the scene.</summary>
    public static T SetTarget<T>(this T tween, object? target)
        where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        tween.Target = target;
        return tween;
    }

    /// <summary>Runs <paramref name="callback"/> once, after the final value is written (replacing an earlier one).
    /// A killed tween does not run it.</summary>
    public static T OnComplete<T>(this T tween, Action? callback)
        where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        tween.SetOnComplete(callback);
        return tween;
    }

    /// <summary>Runs <paramref name="callback"/> after every step that writes a value, the final one included
    /// (replacing an earlier one).</summary>
    public static T OnUpdate<T>(this T tween, Action? callback)
        where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        tween.SetOnUpdate(callback);
        return tween;
    }

    /// <summary>Runs <paramref name="callback"/> with <paramref name="state"/> once, after the final value is written
    /// (replacing an earlier callback); a static callback makes no new closure. A killed tween does not run it.</summary>
    public static T OnComplete<T>(this T tween, object state, Action<object> callback)
        where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        ArgumentNullException.ThrowIfNull(state);
        ArgumentNullException.ThrowIfNull(callback);
        tween.SetOnComplete(state, callback);
        return tween;
    }

    /// <summary>Runs <paramref name="callback"/> with <paramref name="state"/> after every step that writes a value,
    /// the final one included (replacing an earlier callback).</summary>
    public static T OnUpdate<T>(this T tween, object state, Action<object> callback)
        where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        ArgumentNullException.ThrowIfNull(state);
        ArgumentNullException.ThrowIfNull(callback);
        tween.SetOnUpdate(state, callback);
        return tween;
    }

    private static void ThrowIfNested(Tween tween)
    {
        if (tween.Parent is not null)
        {
            throw new InvalidOperationException("Set a tween's delay and loops before adding it to a sequence.");
        }
    }
}
