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
    private readonly Func<Vector3> _getter;
    private readonly Action<Vector3> _setter;
    private readonly Vector3[] _offsets;
    private readonly float[] _ends;
    private Vector3 _start;

    public PunchTweener(TweenEngine engine, object? target, Func<Vector3> getter, Action<Vector3> setter, Vector3 punch, float duration, int vibrato, float elasticity)
        : base(engine, target, duration)
    {
        _getter = getter;
        _setter = setter;
        elasticity = float.IsNaN(elasticity) ? 1f : Math.Clamp(elasticity, 0f, 1f);
        var segments = Math.Max(2, (int)(vibrato * duration));
        _offsets = new Vector3[segments];
        _ends = new float[segments];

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
    }

    private protected override void CaptureStart() => _start = _getter();

    private protected override void Apply(float fraction)
    {
        var segment = 0;
        while (segment < _ends.Length - 1 && fraction > _ends[segment])
        {
            segment++;
        }

        var from = segment == 0 ? Vector3.Zero : _offsets[segment - 1];
        var segmentStart = segment == 0 ? 0f : _ends[segment - 1];
        var length = _ends[segment] - segmentStart;
        var progress = length > 0f ? Eased((fraction - segmentStart) / length) : 1f;
        _setter(_start + from + ((_offsets[segment] - from) * progress));
    }

    private protected override void ApplyEnd() => _setter(_start);
}
