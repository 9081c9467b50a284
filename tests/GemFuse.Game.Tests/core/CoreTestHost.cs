using GemFuse.Engine;
using GemFuse.Engine.Logging;

namespace GemFuse.Game.Tests.Core;

/// <summary>A headless host that becomes the thread's current host: seeded, failures rethrown.</summary>
internal static class CoreTestHost
{
    public const float Frame = FixedSteps.Frame;

    public static GameHost Create(ulong seed = 7) => new(new GameHostOptions
    {
        Seed = seed,
        RethrowExceptions = true,
        Log = new GameLog(),
    });
}
