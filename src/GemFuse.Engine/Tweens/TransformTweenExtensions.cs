using System.Numerics;
using GemFuse.Engine.Mathematics;
using GemFuse.Engine.Scenes;

namespace GemFuse.Engine.Tweens;

/// <summary>
/// Tweens of a <see cref="Transform"/>: position (world or local), scale, punch, jump and rotation. The transform is
/// the tween's target, so <see cref="TweenKillExtensions.KillTweens(Transform, bool)"/> stops them and they die with
/// the transform's object. Durations are in seconds; positions in world units; angles in degrees.
/// </summary>
public static class TransformTweenExtensions
{
    /// <summary>Moves the world position to <paramref name="endValue"/>.</summary>
    public static Tween TweenMove(this Transform transform, Vector3 endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Vector(transform, () => transform.Position, v => transform.Position = v, endValue, duration);
    }

    /// <summary>Moves only the world x.</summary>
    public static Tween TweenMoveX(this Transform transform, float endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Number(transform, () => transform.Position.X, v => transform.Position = transform.Position with { X = v }, endValue, duration);
    }

    /// <summary>Moves only the world y.</summary>
    public static Tween TweenMoveY(this Transform transform, float endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Number(transform, () => transform.Position.Y, v => transform.Position = transform.Position with { Y = v }, endValue, duration);
    }

    /// <summary>Moves only the world z.</summary>
    public static Tween TweenMoveZ(this Transform transform, float endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Number(transform, () => transform.Position.Z, v => transform.Position = transform.Position with { Z = v }, endValue, duration);
    }

    /// <summary>Moves the position relative to the parent to <paramref name="endValue"/>.</summary>
    public static Tween TweenLocalMove(this Transform transform, Vector3 endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Vector(transform, () => transform.LocalPosition, v => transform.LocalPosition = v, endValue, duration);
    }

    /// <summary>Moves only the local x.</summary>
    public static Tween TweenLocalMoveX(this Transform transform, float endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Number(transform, () => transform.LocalPosition.X, v => transform.LocalPosition = transform.LocalPosition with { X = v }, endValue, duration);
    }

    /// <summary>Moves only the local y.</summary>
    public static Tween TweenLocalMoveY(this Transform transform, float endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Number(transform, () => transform.LocalPosition.Y, v => transform.LocalPosition = transform.LocalPosition with { Y = v }, endValue, duration);
    }

    /// <summary>Moves only the local z.</summary>
    public static Tween TweenLocalMoveZ(this Transform transform, float endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Number(transform, () => transform.LocalPosition.Z, v => transform.LocalPosition = transform.LocalPosition with { Z = v }, endValue, duration);
    }

    /// <summary>Scales the local scale to <paramref name="endValue"/>.</summary>
    public static Tween TweenScale(this Transform transform, Vector3 endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Vector(transform, () => transform.LocalScale, v => transform.LocalScale = v, endValue, duration);
    }

    /// <summary>Scales the local scale to <paramref name="endValue"/> on every axis.</summary>
    public static Tween TweenScale(this Transform transform, float endValue, float duration) =>
        transform.TweenScale(new Vector3(endValue), duration);

    /// <summary>Scales only the local x.</summary>
    public static Tween TweenScaleX(this Transform transform, float endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Number(transform, () => transform.LocalScale.X, v => transform.LocalScale = transform.LocalScale with { X = v }, endValue, duration);
    }

    /// <summary>Scales only the local y.</summary>
    public static Tween TweenScaleY(this Transform transform, float endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Number(transform, () => transform.LocalScale.Y, v => transform.LocalScale = transform.LocalScale with { Y = v }, endValue, duration);
    }

    /// <summary>Scales only the local z.</summary>
    public static Tween TweenScaleZ(this Transform transform, float endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Number(transform, () => transform.LocalScale.Z, v => transform.LocalScale = transform.LocalScale with { Z = v }, endValue, duration);
    }

    /// <summary>
    /// Punches the local scale by <paramref name="punch"/> and springs back to where it started: max(2,
    /// <paramref name="vibrato"/> × <paramref name="duration"/>) swings that alternate sides and shrink, the opposite
    /// ones scaled by <paramref name="elasticity"/> (0 to 1). Ends exactly on the start scale.
    /// </summary>
    public static Tween TweenPunchScale(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Engine(transform).Add(new PunchTweener(Engine(transform), transform, () => transform.LocalScale, v => transform.LocalScale = v, punch, duration, vibrato, elasticity));
    }

    /// <summary>
    /// Jumps the world position to <paramref name="endValue"/>: a straight line with the tween's ease, plus
    /// <paramref name="jumpCount"/> arcs rising <paramref name="jumpPower"/> units above it. Lands exactly on the target.
    /// </summary>
    public static Tween TweenJump(this Transform transform, Vector3 endValue, float jumpPower, int jumpCount, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Engine(transform).Add(new JumpTweener(Engine(transform), transform, () => transform.Position, v => transform.Position = v, endValue, jumpPower, jumpCount, duration));
    }

    /// <summary>Turns the world rotation to the Euler angles <paramref name="eulerDegrees"/> (z, then x, then y) by the
    /// shortest way.</summary>
    public static Tween TweenRotate(this Transform transform, Vector3 eulerDegrees, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Engine(transform).Add(new RotationTweener(Engine(transform), transform, () => transform.Rotation, q => transform.Rotation = q, EulerAngles.ToQuaternion(eulerDegrees), duration));
    }

    /// <summary>Turns the local rotation to the Euler angles <paramref name="eulerDegrees"/> by the shortest way.</summary>
    public static Tween TweenLocalRotate(this Transform transform, Vector3 eulerDegrees, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Engine(transform).Add(new RotationTweener(Engine(transform), transform, () => transform.LocalRotation, q => transform.LocalRotation = q, EulerAngles.ToQuaternion(eulerDegrees), duration));
    }

    private static TweenEngine Engine(Transform transform) => transform.GameObject.Host.Tweens;

    private static ValueTweener<Vector3> Vector(Transform transform, Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration)
    {
        var engine = Engine(transform);
        return engine.Add(new ValueTweener<Vector3>(engine, transform, getter, setter, endValue, duration, Interpolators.Vector3Lerp));
    }

    private static ValueTweener<float> Number(Transform transform, Func<float> getter, Action<float> setter, float endValue, float duration)
    {
        var engine = Engine(transform);
        return engine.Add(new ValueTweener<float>(engine, transform, getter, setter, endValue, duration, Interpolators.FloatLerp));
    }
}
