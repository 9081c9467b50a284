/*
 * Set arms the object for one use, CaptureStart reads the start value, and the inherited
 * RenderLoop then picks Apply or ApplyEnd to write through the accessor.
 */
namespace GemFuse.Engine.Tweens;

/// <summary>Moves a value from its start to an end value through an accessor.</summary>
internal sealed class ValueTweener<T> : Tweener
    where T : struct
{
    private TweenAccessor<T> _accessor;
    /// <summary>
    /// Null until Set runs, so Apply must not come before it.
    /// </summary>
    private Func<T, T, float, T> _interpolate = null!;
    private T _end;
    private T _start;

    public ValueTweener(TweenEngine engine)
        : base(engine)
    {
    }

    public ValueTweener<T> Set(object? target, TweenAccessor<T> accessor, T endValue, float duration, Func<T, T, float, T> interpolate)
    {
        Begin(target, duration);
        _accessor = accessor;
        _interpolate = interpolate;
        _end = endValue;
        return this;
    }

    internal override void Release()
    {
        base.Release();
        // Drops this field's references to the animated object and the delegates.
        _accessor = default;
    }

    private protected override void CaptureStart() => _start = _accessor.Get();

    private protected override void Apply(float fraction) => _accessor.Set(_interpolate(_start, _end, Eased(fraction)));

    /// <summary>
    /// Bypasses easing and interpolation, so rounding cannot shift the final value.
    /// </summary>
    private protected override void ApplyEnd() => _accessor.Set(_end);
}
