namespace GemFuse.Engine.Physics;

/// <summary>The host's physics world. Stepped at a fixed rate by the frame loop.</summary>
public sealed class PhysicsWorld
{
    private readonly GameHost _host;

    internal PhysicsWorld(GameHost host) => _host = host;

    internal GameHost Host => _host;

    internal void Step(float deltaSeconds)
    {
        _ = deltaSeconds;
    }
}
