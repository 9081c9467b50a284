using System.Collections;
using GemFuse.Engine.Scenes;
using GemFuse.Engine.Timing;

namespace GemFuse.Benchmarks;

/// <summary>Starts one routine that waits far longer than any benchmark runs.</summary>
public sealed class LongWaitComponent : Component
{
    // About 30 years of game time: never due, however many frames a run takes.
    private static readonly WaitForSeconds LongWait = new(1e9f);

    protected override void Start() => StartRoutine(WaitLong());

    private static IEnumerator WaitLong()
    {
        yield return LongWait;
    }
}
