namespace GemFuse.Engine.Physics;

/// <summary>
/// A component that wants to know when a trigger overlap ends because the two colliders moved apart (or shrank, or
/// their layers stopped meeting). A collider that leaves the world (disabled, deactivated, destroyed) ends its
/// overlaps silently. Called after the physics step on the main thread, like <see cref="ITriggerEnterHandler"/>.
/// </summary>
public interface ITriggerExitHandler
{
    void OnTriggerExit(Collider other);
}
