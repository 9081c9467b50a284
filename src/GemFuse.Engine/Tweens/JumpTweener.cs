using System.Numerics;

namespace GemFuse.Engine.Tweens;

/// <summary>
/// Moves a position in a straight line to its target (with the tween's ease) while the height hops above that line
/// in <c>jumps</c> equal arcs of <c>power</c> units, landing exactly on the target.
/// </summary>
internal sealed class JumpTweener : Tweener
{
    private TweenAccessor<Vector3> _accessor;
    private Vector3 _end;
    private float _power;
    private int _jumps;
    private Vector3 _start;

    public JumpTweener(TweenEngine engine)
        : base(engine)
    {
    }

    public JumpTweener Set(object? target, TweenAccessor<Vector3> accessor, Vector3 endValue, float power, int jumps, float duration)
    {
        Begin(target, duration);
        _accessor = accessor;
        _end = endValue;
        _power = power;
        _jumps = Math.Max(1, jumps);
        return this;
    }

    internal override void Release()
    {
        base.Release();
        _accessor = default;
    }

    private protected override void CaptureStart() => _start = _accessor.Get();

    private protected override void Apply(float fraction)
    {
        var progress = Eased(fraction);
        var position = _start + ((_end - _start) * progress);
        var hops = Math.Clamp(progress, 0f, 1f) * _jumps;
        var hop = Math.Min((int)hops, _jumps - 1);
        var t = hops - hop;
        // Up with an out-quad and down with its mirror: together the parabola 4t(1 - t), 1 at the top.
        position.Y += _power * 4f * t * (1f - t);
        _accessor.Set(position);
    }

    private protected override void ApplyEnd() => _accessor.Set(_end);
}
