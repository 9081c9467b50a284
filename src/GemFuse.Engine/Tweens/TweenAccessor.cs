namespace GemFuse.Engine.Tweens;

/// <summary>How a tween reads and writes its value: static functions of a state object (a transform, a graphic), so
/// that making a tween needs no new closure; a getter and setter pair made by a caller is wrapped once.</summary>
internal readonly struct TweenAccessor<T>
    where T : struct
{
    private readonly object? _state;
    private readonly Func<object?, T> _get;
    private readonly Action<object?, T> _set;

    public TweenAccessor(object? state, Func<object?, T> get, Action<object?, T> set)
    {
        _state = state;
        _get = get ?? throw new ArgumentNullException(nameof(get));
        _set = set ?? throw new ArgumentNullException(nameof(set));
    }

    /// <summary>An accessor over a caller's getter and setter.</summary>
    public static TweenAccessor<T> Of(Func<T> getter, Action<T> setter)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        return new TweenAccessor<T>(new Pair(getter, setter), static s => ((Pair)s!).Getter(), static (s, v) => ((Pair)s!).Setter(v));
    }

    public T Get() => _get(_state);

    public void Set(T value) => _set(_state, value);

    private sealed record Pair(Func<T> Getter, Action<T> Setter);
}
