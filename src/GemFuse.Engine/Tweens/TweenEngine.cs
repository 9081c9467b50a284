namespace GemFuse.Engine.Tweens;

/// <summary>Runs the host's tweens once per frame.</summary>
public sealed class TweenEngine
{
    private readonly GameHost _host;

    internal TweenEngine(GameHost host) => _host = host;

    internal GameHost Host => _host;

    internal void Update(float deltaSeconds, float unscaledDeltaSeconds)
    {
        _ = deltaSeconds;
        _ = unscaledDeltaSeconds;
    }
}
