namespace GemFuse.Game.Tests.Core;

/// <summary>Tests that reach their host through GameHost.Current and shared statics: one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class CurrentHostCollection
{
    public const string Name = "Current game host";
}
