namespace GemFuse.Engine.Storage;

/// <summary>One analytics event as the settings database keeps it.</summary>
/// <param name="Name">What happened, for example "level_started".</param>
/// <param name="Level">The level number it concerns; none for events about no level.</param>
/// <param name="At">When it happened, kept to the tick in UTC.</param>
public sealed record StoredEvent(string Name, int? Level, DateTimeOffset At);
