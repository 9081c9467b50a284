using System.Numerics;

namespace GemFuse.Engine.Tweens;

/// <summary>Turns a rotation to a target rotation along the shorter arc (spherical interpolation).</summary>
internal sealed class RotationTweener : Tweener
{
    private readonly Func<Quaternion> _getter;
    private readonly Action<Quaternion> _setter;
    private readonly Quaternion _end;
    private Quaternion _start;

    public RotationTweener(TweenEngine engine, object? target, Func<Quaternion> getter, Action<Quaternion> setter, Quaternion endValue, float duration)
        : base(engine, target, duration)
    {
        _getter = getter;
        _setter = setter;
        _end = Quaternion.Normalize(endValue);
    }

    private protected override void CaptureStart() => _start = Quaternion.Normalize(_getter());

    // Slerp flips to the nearer of the two equal quaternions of the target, which is what makes the way short.
    private protected override void Apply(float fraction) => _setter(Quaternion.Normalize(Quaternion.Slerp(_start, _end, Eased(fraction))));

    private protected override void ApplyEnd() => _setter(_end);
}
