namespace GemFuse.Engine.Tweens;

/// <summary>A point on a sequence's timeline that runs a callback when the sequence reaches it.</summary>
internal sealed class CallbackTween : Tween
{
    public CallbackTween(TweenEngine engine)
        : base(engine)
    {
    }

    public CallbackTween Set(Action callback)
    {
        Begin(null, 0f);
        SetOnComplete(callback);
        return this;
    }

    public CallbackTween Set(object state, Action<object> callback)
    {
        Begin(null, 0f);
        SetOnComplete(state, callback);
        return this;
    }

    private protected override void CaptureStart()
    {
    }

    private protected override void RenderLoop(int loop, double timeInLoop, bool ended)
    {
    }
}
