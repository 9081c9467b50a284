using System.Globalization;

namespace GemFuse.Storage.Tests;

/// <summary>How long the proofs run: small by default so CI stays fast, the full figures through the environment.</summary>
internal static class ProofOptions
{
    /// <summary>GEMFUSE_KILL_ROUNDS: how often the writing worker is killed.</summary>
    public static int KillRounds => Read("GEMFUSE_KILL_ROUNDS", 25);

    /// <summary>GEMFUSE_KILL_SEED: the seed of the kill moments.</summary>
    public static int KillSeed => Read("GEMFUSE_KILL_SEED", 20261223);

    /// <summary>GEMFUSE_INCREMENT_COUNT: how often each of the two workers adds one coin.</summary>
    public static int IncrementCount => Read("GEMFUSE_INCREMENT_COUNT", 5000);

    /// <summary>GEMFUSE_FLIP_SEEDS: how many seeded patterns of flipped bits a settings file is opened with.</summary>
    public static int FlipSeeds => Read("GEMFUSE_FLIP_SEEDS", 100);

    private static int Read(string name, int fallback)
    {
        var text = Environment.GetEnvironmentVariable(name);
        if (string.IsNullOrWhiteSpace(text))
        {
            return fallback;
        }

        return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) && value > 0
            ? value
            : throw new InvalidOperationException($"{name} must be a positive whole number, not '{text}'.");
    }
}
