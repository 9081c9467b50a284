namespace GemFuse.Engine.Tests.Physics;

/// <summary>How a test body moves: no rigidbody, a kinematic one, or a free one.</summary>
public enum Motion
{
    Static,
    Kinematic,
    Free,
}
