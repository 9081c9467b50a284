namespace GemFuse.Engine.Storage;

/// <summary>One entry of the event log the settings database keeps beside the settings (what the entries mean is
/// its writer's business: the game keeps its analytics events there).</summary>
/// <param name="Name">What happened, for example "level_started".</param>
/// <param name="Level">The level number it concerns; none for events about no level.</param>
/// <param name="At">When it happened, kept to the tick in UTC.</param>
public sealed record StoredEvent(string Name, int? Level, DateTimeOffset At);
