namespace GemFuse.Engine.Tweens;

/// <summary>
/// The shape of a tween's progress over its duration. "In" curves start slow, "Out" curves end slow; the Back curves
/// overshoot by <see cref="Easing.BackOvershoot"/>. A tween that is given none uses <see cref="Easing.Default"/>.
/// </summary>
public enum Ease
{
    Linear,
    InSine,
    OutSine,
    InOutSine,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InBack,
    OutBack,
    InOutBack,
}
