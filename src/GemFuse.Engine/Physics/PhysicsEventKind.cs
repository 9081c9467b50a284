/*
 * Selects the handler interface that DeliverTo calls for a queued event.
 */
namespace GemFuse.Engine.Physics;

internal enum PhysicsEventKind
{
    TriggerExit,
    TriggerEnter,
    CollisionExit,
    CollisionEnter,
}
