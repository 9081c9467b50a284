namespace GemFuse.Engine.Tweens;

/// <summary>A point on a sequence's timeline that runs a callback when the sequence reaches it.</summary>
internal sealed class CallbackTween : Tween
{
    public CallbackTween(TweenEngine engine, Action callback)
        : base(engine, null, 0f) => SetOnComplete(callback);

    private protected override void CaptureStart()
    {
    }

    private protected override void RenderLoop(int loop, double timeInLoop, bool ended)
    {
    }
}
