using System.Numerics;

namespace GemFuse.Engine.Tweens;

/// <summary>
/// Moves a position in a straight line to its target (with the tween's ease) while the height hops above that line
/// in <c>jumps</c> equal arcs of <c>power</c> units, landing exactly on the target.
/// </summary>
internal sealed class JumpTweener : Tweener
{
    private readonly Func<Vector3> _getter;
    private readonly Action<Vector3> _setter;
    private readonly Vector3 _end;
    private readonly float _power;
    private readonly int _jumps;
    private Vector3 _start;

    public JumpTweener(TweenEngine engine, object? target, Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float power, int jumps, float duration)
        : base(engine, target, duration)
    {
        _getter = getter;
        _setter = setter;
        _end = endValue;
        _power = power;
        _jumps = Math.Max(1, jumps);
    }

    private protected override void CaptureStart() => _start = _getter();

    private protected override void Apply(float fraction)
    {
        var progress = Eased(fraction);
        var position = _start + ((_end - _start) * progress);
        var hops = Math.Clamp(progress, 0f, 1f) * _jumps;
        var hop = Math.Min((int)hops, _jumps - 1);
        var t = hops - hop;
        // Up with an out-quad and down with its mirror: together the parabola 4t(1 - t), 1 at the top.
        position.Y += _power * 4f * t * (1f - t);
        _setter(position);
    }

    private protected override void ApplyEnd() => _setter(_end);
}
