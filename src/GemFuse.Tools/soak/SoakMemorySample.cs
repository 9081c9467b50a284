namespace GemFuse.Tools.Soak;

/// <summary>The managed heap after a full collection, <paramref name="Bytes"/>, once <paramref name="Moves"/> moves were played.</summary>
public readonly record struct SoakMemorySample(long Moves, long Bytes);
