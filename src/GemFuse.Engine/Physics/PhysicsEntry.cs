namespace GemFuse.Engine.Physics;

/// <summary>What the world keeps of a collider or rigidbody: its fixed place in the world's order and whether it
/// takes part now.</summary>
internal abstract class PhysicsEntry
{
    /// <summary>Given at the first registration and kept for life, so callbacks and iteration follow creation order.</summary>
    public int Serial = -1;

    /// <summary>The component is enabled on an active object and known to the world.</summary>
    public bool IsRegistered;
}
