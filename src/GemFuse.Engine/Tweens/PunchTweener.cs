using System.Numerics;
using GemFuse.Engine.Mathematics;

namespace GemFuse.Engine.Tweens;

/// <summary>
/// Shakes a vector about its start value and ends exactly on it: the first swing goes out by the punch, then the
/// swings alternate sides, shrinking each time (the opposite ones scaled by the elasticity), and the last one returns
/// to the start. Later swings take longer. Each swing is eased on its own.
/// </summary>
internal sealed class PunchTweener : Tweener
{
    private TweenAccessor<Vector3> _accessor;

    // Swing offsets and their ends; a reused tween keeps its arrays when they are long enough.
    private Vector3[] _offsets = [];
    private float[] _ends = [];
    private int _segments;
    private Vector3 _start;

    public PunchTweener(TweenEngine engine)
        : base(engine)
    {
    }

    public PunchTweener Set(object? target, TweenAccessor<Vector3> accessor, Vector3 punch, float duration, int vibrato, float elasticity)
    {
        Begin(target, duration);
        _accessor = accessor;
        elasticity = float.IsNaN(elasticity) ? 1f : Math.Clamp(elasticity, 0f, 1f);
        var segments = Math.Max(2, (int)(vibrato * duration));
        if (_offsets.Length < segments)
        {
            _offsets = new Vector3[segments];
            _ends = new float[segments];
        }

        _segments = segments;

        var strength = punch.Length();
        var decay = strength / segments;
        // Swing i lasts in proportion to i + 1.
        var shares = segments * (segments + 1) / 2f;
        var end = 0f;
        for (var i = 0; i < segments; i++)
        {
            end += (i + 1) / shares;
            _ends[i] = end;
            if (i == segments - 1)
            {
                _offsets[i] = Vector3.Zero;
            }
            else if (i == 0)
            {
                _offsets[i] = punch;
            }
            else if (i % 2 != 0)
            {
                _offsets[i] = -MathUtil.ClampMagnitude(punch, strength * elasticity);
            }
            else
            {
                _offsets[i] = MathUtil.ClampMagnitude(punch, strength);
            }

            strength -= decay;
        }

        _ends[segments - 1] = 1f;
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
        var segment = 0;
        while (segment < _segments - 1 && fraction > _ends[segment])
        {
            segment++;
        }

        var from = segment == 0 ? Vector3.Zero : _offsets[segment - 1];
        var segmentStart = segment == 0 ? 0f : _ends[segment - 1];
        var length = _ends[segment] - segmentStart;
        var progress = length > 0f ? Eased((fraction - segmentStart) / length) : 1f;
        _accessor.Set(_start + from + ((_offsets[segment] - from) * progress));
    }

    private protected override void ApplyEnd() => _accessor.Set(_start);
}
