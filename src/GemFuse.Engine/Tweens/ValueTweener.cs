namespace GemFuse.Engine.Tweens;

/// <summary>Moves a value from its start to an end value through a getter and a setter.</summary>
internal sealed class ValueTweener<T> : Tweener
    where T : struct
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly Func<T, T, float, T> _interpolate;
    private readonly T _end;
    private T _start;

    public ValueTweener(TweenEngine engine, object? target, Func<T> getter, Action<T> setter, T endValue, float duration, Func<T, T, float, T> interpolate)
        : base(engine, target, duration)
    {
        _getter = getter ?? throw new ArgumentNullException(nameof(getter));
        _setter = setter ?? throw new ArgumentNullException(nameof(setter));
        _interpolate = interpolate;
        _end = endValue;
    }

    private protected override void CaptureStart() => _start = _getter();

    private protected override void Apply(float fraction) => _setter(_interpolate(_start, _end, Eased(fraction)));

    private protected override void ApplyEnd() => _setter(_end);
}
