using System.Collections;
using GemFuse.Engine.Scenes;

namespace GemFuse.Engine.Tests.Timing;

/// <summary>A bare component to own routines and delayed calls in tests.</summary>
internal sealed class RoutineProbe : Component
{
    public List<string> Journal { get; } = [];

    public void Mark(string what) => Journal.Add($"{what}@{Host.Time.FrameCount}");

    public IEnumerator Waits(object? wait, string label, int repeats = 1)
    {
        for (var i = 0; i < repeats; i++)
        {
            yield return wait;
            Mark(label);
        }
    }
}
