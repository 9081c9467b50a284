using GemFuse.Engine.Logging;
using GemFuse.Engine.Scenes;

namespace GemFuse.Engine.Tests;

/// <summary>A headless host for tests: fixed 60 Hz frames, a seed, failures rethrown.</summary>
internal static class TestHost
{
    public const float Frame = FixedSteps.Frame;

    public static GameHost Create(SceneList? scenes = null, ulong seed = 7) => new(new GameHostOptions
    {
        Seed = seed,
        Scenes = scenes ?? SceneList.Empty,
        RethrowExceptions = true,
        Log = new GameLog(),
    });
}
