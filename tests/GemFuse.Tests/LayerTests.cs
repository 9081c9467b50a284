using System.Reflection;

namespace GemFuse.Tests;

/// <summary>
/// Dependencies point down only (docs/architecture.md). Read from the compiled assemblies, so a rule breaks on the
/// first line of code that crosses it, whatever the project files say.
/// </summary>
public sealed class LayerTests
{
    public static TheoryData<string, string, string[]> Layers => new()
    {
        // Layer, the layer it stands on (proof that the references are read), what it must never reference.
        { "GemFuse.Engine", "Jitter2", ["GemFuse.Game", "GemFuse.Tools", "GemFuse.Engine.Raylib", "Raylib-cs", "gemfuse"] },
        { "GemFuse.Engine.Raylib", "GemFuse.Engine", ["GemFuse.Game", "GemFuse.Tools", "gemfuse"] },
        { "GemFuse.Game", "GemFuse.Engine", ["GemFuse.Tools", "GemFuse.Engine.Raylib", "Raylib-cs", "Jitter2", "Microsoft.Data.Sqlite", "gemfuse"] },
        { "GemFuse.Tools", "GemFuse.Game", ["GemFuse.Engine.Raylib", "Raylib-cs", "Jitter2", "Microsoft.Data.Sqlite", "gemfuse"] },
    };

    [Theory]
    [MemberData(nameof(Layers))]
    public void A_layer_references_the_one_below_and_nothing_above_it_or_behind_the_engine(string layer, string below, string[] forbidden)
    {
        var references = Assembly.Load(layer).GetReferencedAssemblies().Select(r => r.Name).ToHashSet(StringComparer.Ordinal);

        Assert.Contains(below, references);
        var crossed = forbidden.Where(references.Contains).ToArray();
        Assert.True(crossed.Length == 0, $"{layer} references {string.Join(", ", crossed)}");
    }
}
