using System.Numerics;

namespace GemFuse.Engine.Tweens;

/// <summary>Turns a rotation to a target rotation along the shorter arc (spherical interpolation).</summary>
internal sealed class RotationTweener : Tweener
{
    private TweenAccessor<Quaternion> _accessor;
    private Quaternion _end;
    private Quaternion _start;

    public RotationTweener(TweenEngine engine)
        : base(engine)
    {
    }

    public RotationTweener Set(object? target, TweenAccessor<Quaternion> accessor, Quaternion endValue, float duration)
    {
        Begin(target, duration);
        _accessor = accessor;
        _end = Quaternion.Normalize(endValue);
        return this;
    }

    internal override void Release()
    {
        base.Release();
        _accessor = default;
    }

    private protected override void CaptureStart() => _start = Quaternion.Normalize(_accessor.Get());

    // Slerp flips to the nearer of the two equal quaternions of the target, which is what makes the way short.
    private protected override void Apply(float fraction) => _accessor.Set(Quaternion.Normalize(Quaternion.Slerp(_start, _end, Eased(fraction))));

    private protected override void ApplyEnd() => _accessor.Set(_end);
}
