namespace GemFuse.Engine.Raylib.Tests;

/// <summary>Tests that open a window run one after another, never beside each other.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "Window";
}
