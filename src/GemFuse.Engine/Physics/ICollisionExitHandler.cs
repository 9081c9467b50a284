namespace GemFuse.Engine.Physics;

/// <summary>
/// A component that wants to know when a contact reported by <see cref="ICollisionEnterHandler"/> ends because the
/// bodies separated. A collider that leaves the world ends its contacts silently.
/// </summary>
public interface ICollisionExitHandler
{
    void OnCollisionExit(Collision collision);
}
