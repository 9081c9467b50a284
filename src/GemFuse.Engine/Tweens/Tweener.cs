namespace GemFuse.Engine.Tweens;

/// <summary>A tween of one value: it writes the value for the eased fraction of each loop, and the exact end value
/// when a loop ends.</summary>
internal abstract class Tweener : Tween
{
    private protected Tweener(TweenEngine engine)
        : base(engine)
    {
    }

    private protected override void RenderLoop(int loop, double timeInLoop, bool ended)
    {
        if (ended || Duration <= 0f)
        {
            ApplyEnd();
            return;
        }

        Apply((float)(timeInLoop / Duration));
    }

    /// <summary>Writes the value at <paramref name="fraction"/> (0 to 1, not eased) of the loop.</summary>
    private protected abstract void Apply(float fraction);

    /// <summary>Writes the exact end value.</summary>
    private protected abstract void ApplyEnd();

    private protected float Eased(float fraction) => Easing.Evaluate(EaseKind, fraction);
}
