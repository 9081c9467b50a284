using GemFuse.Engine.Mathematics;

namespace GemFuse.Engine.UI;

/// <summary>
/// Colour along a time from 0 to 1: up to <see cref="MaxKeys"/> colour keys and as many alpha keys, each blended
/// linearly between neighbouring keys and held at the first and last key outside them. Colour and alpha are
/// separate; a gradient with no keys of one kind is white or opaque. New gradients are white and opaque.
/// </summary>
public sealed class Gradient
{
    public const int MaxKeys = 8;

    private readonly GradientColorKey[] _colorKeys = new GradientColorKey[MaxKeys];
    private readonly GradientAlphaKey[] _alphaKeys = new GradientAlphaKey[MaxKeys];
    private int _colorCount;
    private int _alphaCount;

    public Gradient()
    {
        SetKeys(
            [new GradientColorKey(Color.White, 0f), new GradientColorKey(Color.White, 1f)],
            [new GradientAlphaKey(1f, 0f), new GradientAlphaKey(1f, 1f)]);
    }

    /// <summary>The colour keys, in time order.</summary>
    public ReadOnlySpan<GradientColorKey> ColorKeys => _colorKeys.AsSpan(0, _colorCount);

    /// <summary>The alpha keys, in time order.</summary>
    public ReadOnlySpan<GradientAlphaKey> AlphaKeys => _alphaKeys.AsSpan(0, _alphaCount);

    /// <summary>Replaces every key. Times are clamped to 0 to 1 and the keys sorted by time (keys of equal time keep
    /// their order).</summary>
    /// <exception cref="ArgumentException">More than <see cref="MaxKeys"/> keys of one kind, or a time or value that
    /// is not a number.</exception>
    public void SetKeys(ReadOnlySpan<GradientColorKey> colorKeys, ReadOnlySpan<GradientAlphaKey> alphaKeys)
    {
        if (colorKeys.Length > MaxKeys || alphaKeys.Length > MaxKeys)
        {
            throw new ArgumentException($"A gradient holds at most {MaxKeys} colour keys and {MaxKeys} alpha keys.");
        }

        foreach (var key in colorKeys)
        {
            if (float.IsNaN(key.Time) || float.IsNaN(key.Color.R) || float.IsNaN(key.Color.G) || float.IsNaN(key.Color.B))
            {
                throw new ArgumentException("A gradient colour key needs a time and a colour.", nameof(colorKeys));
            }
        }

        foreach (var key in alphaKeys)
        {
            if (float.IsNaN(key.Time) || float.IsNaN(key.Alpha))
            {
                throw new ArgumentException("A gradient alpha key needs a time and an alpha.", nameof(alphaKeys));
            }
        }

        _colorCount = 0;
        foreach (var key in colorKeys)
        {
            var clamped = key with { Time = Math.Clamp(key.Time, 0f, 1f) };
            var index = _colorCount++;
            while (index > 0 && _colorKeys[index - 1].Time > clamped.Time)
            {
                _colorKeys[index] = _colorKeys[index - 1];
                index--;
            }

            _colorKeys[index] = clamped;
        }

        _alphaCount = 0;
        foreach (var key in alphaKeys)
        {
            var clamped = key with { Time = Math.Clamp(key.Time, 0f, 1f) };
            var index = _alphaCount++;
            while (index > 0 && _alphaKeys[index - 1].Time > clamped.Time)
            {
                _alphaKeys[index] = _alphaKeys[index - 1];
                index--;
            }

            _alphaKeys[index] = clamped;
        }
    }

    /// <summary>The colour at <paramref name="time"/>; times outside 0 to 1 take the nearest end.</summary>
    public Color Evaluate(float time)
    {
        var t = float.IsNaN(time) ? 0f : time;
        var rgb = EvaluateColor(t);
        return rgb with { A = EvaluateAlpha(t) };
    }

    private Color EvaluateColor(float t)
    {
        if (_colorCount == 0)
        {
            return Color.White;
        }

        if (t <= _colorKeys[0].Time)
        {
            return _colorKeys[0].Color;
        }

        for (var i = 1; i < _colorCount; i++)
        {
            var next = _colorKeys[i];
            if (t <= next.Time)
            {
                var previous = _colorKeys[i - 1];
                var span = next.Time - previous.Time;
                var f = span > 0f ? (t - previous.Time) / span : 1f;
                return Color.LerpUnclamped(previous.Color, next.Color, f);
            }
        }

        return _colorKeys[_colorCount - 1].Color;
    }

    private float EvaluateAlpha(float t)
    {
        if (_alphaCount == 0)
        {
            return 1f;
        }

        if (t <= _alphaKeys[0].Time)
        {
            return _alphaKeys[0].Alpha;
        }

        for (var i = 1; i < _alphaCount; i++)
        {
            var next = _alphaKeys[i];
            if (t <= next.Time)
            {
                var previous = _alphaKeys[i - 1];
                var span = next.Time - previous.Time;
                var f = span > 0f ? (t - previous.Time) / span : 1f;
                return previous.Alpha + ((next.Alpha - previous.Alpha) * f);
            }
        }

        return _alphaKeys[_alphaCount - 1].Alpha;
    }
}
