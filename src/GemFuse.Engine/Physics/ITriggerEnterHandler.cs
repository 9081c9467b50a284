namespace GemFuse.Engine.Physics;

/// <summary>
/// A component that wants to know when a trigger overlap begins. Called after the physics step on the main thread,
/// on enabled components of the collider's object and, if different, of its rigidbody's object.
/// </summary>
public interface ITriggerEnterHandler
{
    /// <summary>The overlap of this object's collider with <paramref name="other"/> has begun.</summary>
    void OnTriggerEnter(Collider other);
}
