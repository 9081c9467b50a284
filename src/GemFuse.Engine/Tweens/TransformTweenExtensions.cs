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
        return Vector(transform, static t => T(t).Position, static (t, v) => T(t).Position = v, endValue, duration);
    }

    /// <summary>Moves only the world x.</summary>
    public static Tween TweenMoveX(this Transform transform, float endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Number(transform, static t => T(t).Position.X, static (t, v) => T(t).Position = T(t).Position with { X = v }, endValue, duration);
    }

    /// <summary>Moves only the world y.</summary>
    public static Tween TweenMoveY(this Transform transform, float endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Number(transform, static t => T(t).Position.Y, static (t, v) => T(t).Position = T(t).Position with { Y = v }, endValue, duration);
    }

    /// <summary>Moves only the world z.</summary>
    public static Tween TweenMoveZ(this Transform transform, float endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Number(transform, static t => T(t).Position.Z, static (t, v) => T(t).Position = T(t).Position with { Z = v }, endValue, duration);
    }

    /// <summary>Moves the position relative to the parent to <paramref name="endValue"/>.</summary>
    public static Tween TweenLocalMove(this Transform transform, Vector3 endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Vector(transform, static t => T(t).LocalPosition, static (t, v) => T(t).LocalPosition = v, endValue, duration);
    }

    /// <summary>Moves only the local x.</summary>
    public static Tween TweenLocalMoveX(this Transform transform, float endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Number(transform, static t => T(t).LocalPosition.X, static (t, v) => T(t).LocalPosition = T(t).LocalPosition with { X = v }, endValue, duration);
    }

    /// <summary>Moves only the local y.</summary>
    public static Tween TweenLocalMoveY(this Transform transform, float endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Number(transform, static t => T(t).LocalPosition.Y, static (t, v) => T(t).LocalPosition = T(t).LocalPosition with { Y = v }, endValue, duration);
    }

    /// <summary>Moves only the local z.</summary>
    public static Tween TweenLocalMoveZ(this Transform transform, float endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Number(transform, static t => T(t).LocalPosition.Z, static (t, v) => T(t).LocalPosition = T(t).LocalPosition with { Z = v }, endValue, duration);
    }

    /// <summary>Scales the local scale to <paramref name="endValue"/>.</summary>
    public static Tween TweenScale(this Transform transform, Vector3 endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Vector(transform, static t => T(t).LocalScale, static (t, v) => T(t).LocalScale = v, endValue, duration);
    }

    /// <summary>Scales the local scale to <paramref name="endValue"/> on every axis.</summary>
    public static Tween TweenScale(this Transform transform, float endValue, float duration) =>
        transform.TweenScale(new Vector3(endValue), duration);

    /// <summary>Scales only the local x.</summary>
    public static Tween TweenScaleX(this Transform transform, float endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Number(transform, static t => T(t).LocalScale.X, static (t, v) => T(t).LocalScale = T(t).LocalScale with { X = v }, endValue, duration);
    }

    /// <summary>Scales only the local y.</summary>
    public static Tween TweenScaleY(this Transform transform, float endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Number(transform, static t => T(t).LocalScale.Y, static (t, v) => T(t).LocalScale = T(t).LocalScale with { Y = v }, endValue, duration);
    }

    /// <summary>Scales only the local z.</summary>
    public static Tween TweenScaleZ(this Transform transform, float endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Number(transform, static t => T(t).LocalScale.Z, static (t, v) => T(t).LocalScale = T(t).LocalScale with { Z = v }, endValue, duration);
    }

    /// <summary>
    /// Punches the local scale by <paramref name="punch"/> and springs back to where it started: max(2,
    /// <paramref name="vibrato"/> × <paramref name="duration"/>) swings that alternate sides and shrink, the opposite
    /// ones scaled by <paramref name="elasticity"/> (0 to 1). Ends exactly on the start scale.
    /// </summary>
    public static Tween TweenPunchScale(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var engine = Engine(transform);
        return engine.Add(engine.Rent<PunchTweener>().Set(transform, new TweenAccessor<Vector3>(transform, static t => T(t).LocalScale, static (t, v) => T(t).LocalScale = v), punch, duration, vibrato, elasticity));
    }

    /// <summary>
    /// Jumps the world position to <paramref name="endValue"/>: a straight line with the tween's ease, plus
    /// <paramref name="jumpCount"/> arcs rising <paramref name="jumpPower"/> units above it. Lands exactly on the target.
    /// </summary>
    public static Tween TweenJump(this Transform transform, Vector3 endValue, float jumpPower, int jumpCount, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var engine = Engine(transform);
        return engine.Add(engine.Rent<JumpTweener>().Set(transform, new TweenAccessor<Vector3>(transform, static t => T(t).Position, static (t, v) => T(t).Position = v), endValue, jumpPower, jumpCount, duration));
    }

    /// <summary>Turns the world rotation to the Euler angles <paramref name="eulerDegrees"/> (z, then x, then y) by the
    /// shortest way.</summary>
    public static Tween TweenRotate(this Transform transform, Vector3 eulerDegrees, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var engine = Engine(transform);
        return engine.Add(engine.Rent<RotationTweener>().Set(transform, new TweenAccessor<Quaternion>(transform, static t => T(t).Rotation, static (t, q) => T(t).Rotation = q), EulerAngles.ToQuaternion(eulerDegrees), duration));
    }

    /// <summary>Turns the local rotation to the Euler angles <paramref name="eulerDegrees"/> by the shortest way.</summary>
    public static Tween TweenLocalRotate(this Transform transform, Vector3 eulerDegrees, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var engine = Engine(transform);
        return engine.Add(engine.Rent<RotationTweener>().Set(transform, new TweenAccessor<Quaternion>(transform, static t => T(t).LocalRotation, static (t, q) => T(t).LocalRotation = q), EulerAngles.ToQuaternion(eulerDegrees), duration));
    }

    private static TweenEngine Engine(Transform transform) => transform.GameObject.Host.Tweens;

    private static Transform T(object? state) => (Transform)state!;

    private static ValueTweener<Vector3> Vector(Transform transform, Func<object?, Vector3> getter, Action<object?, Vector3> setter, Vector3 endValue, float duration) =>
        Engine(transform).Value(transform, new TweenAccessor<Vector3>(transform, getter, setter), endValue, duration, Interpolators.Vector3Lerp);

    private static ValueTweener<float> Number(Transform transform, Func<object?, float> getter, Action<object?, float> setter, float endValue, float duration) =>
        Engine(transform).Value(transform, new TweenAccessor<float>(transform, getter, setter), endValue, duration, Interpolators.FloatLerp);
}
