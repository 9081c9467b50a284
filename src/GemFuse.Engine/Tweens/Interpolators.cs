/*
 * Keeps one shared delegate per value type, so passing a blend function to a tween allocates
 * nothing.
 */
using System.Numerics;
using GemFuse.Engine.Mathematics;

namespace GemFuse.Engine.Tweens;

/// <summary>Unclamped interpolation of the tweenable value types, so overshooting easings overshoot.</summary>
internal static class Interpolators
{
    /// <summary>
    /// From 0 to 10, t = 1.1 gives 11. At t = 1 rounding can leave the result slightly off b.
    /// </summary>
    public static readonly Func<float, float, float, float> FloatLerp = static (a, b, t) => a + ((b - a) * t);

    public static readonly Func<double, double, float, double> DoubleLerp = static (a, b, t) => a + ((b - a) * t);

    public static readonly Func<Vector2, Vector2, float, Vector2> Vector2Lerp = static (a, b, t) => a + ((b - a) * t);

    public static readonly Func<Vector3, Vector3, float, Vector3> Vector3Lerp = static (a, b, t) => a + ((b - a) * t);

    public static readonly Func<Color, Color, float, Color> ColorLerp = Color.LerpUnclamped;
}
