namespace GemFuse.Engine.Physics;

/// <summary>A physics-engine shape that knows the collider it stands for.</summary>
internal interface IColliderShape
{
    ColliderState Owner { get; }
}
