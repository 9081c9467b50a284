namespace GemFuse.Tests;

/// <summary>Tests that run the game in-process: its managers and remote configuration live in static fields, so
/// these run alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameRunCollection
{
    public const string Name = "Game runs";
}
