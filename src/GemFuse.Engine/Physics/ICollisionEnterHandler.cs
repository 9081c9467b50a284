namespace GemFuse.Engine.Physics;

/// <summary>
/// A component that wants to know when its solid collider first touches another solid collider, at least one of the
/// two on a free (non-kinematic) rigidbody. Called after the physics step on the main thread, on enabled components
/// of the collider's object and, if different, of its rigidbody's object.
/// </summary>
public interface ICollisionEnterHandler
{
    void OnCollisionEnter(Collision collision);
}
