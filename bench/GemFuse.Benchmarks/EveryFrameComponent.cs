using GemFuse.Engine.Scenes;

namespace GemFuse.Benchmarks;

/// <summary>The cheapest component that still gets an update every frame.</summary>
public sealed class EveryFrameComponent : Component
{
    public int Updates { get; private set; }

    protected override void Update() => Updates++;
}
