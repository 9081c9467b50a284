namespace GemFuse.Engine.Physics;

/// <summary>A callback owed to both colliders of a pair, queued during the step and delivered after it.</summary>
internal readonly record struct PhysicsEvent(PhysicsEventKind Kind, ContactPair Pair);
