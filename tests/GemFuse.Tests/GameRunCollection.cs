namespace GemFuse.Tests;

/// <summary>Tests that run the program in-process: its start hook, the refusal window switch and the one window a
/// process can have are the process's, so these run alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameRunCollection
{
    public const string Name = "Game runs";
}
