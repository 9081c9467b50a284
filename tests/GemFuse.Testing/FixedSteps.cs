using GemFuse.Engine;

namespace GemFuse.Testing;

/// <summary>
/// Game time for tests: fixed 60 Hz frames, and waits measured in game time, so a run repeats exactly and never
/// waits on the wall clock.
/// </summary>
public static class FixedSteps
{
    /// <summary>One frame at 60 Hz, as the headless game steps.</summary>
    public const float Frame = 1f / 60f;

    /// <summary>Steps <paramref name="host"/> a frame at a time until <paramref name="condition"/> holds.</summary>
    /// <exception cref="TimeoutException"><paramref name="timeoutSeconds"/> of game time passed first; the message
    /// says what never came, from <paramref name="what"/>.</exception>
    public static void RunUntil(this GameHost host, Func<bool> condition, double timeoutSeconds, string what = "The condition was not met")
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(condition);
        var end = host.Time.Elapsed + timeoutSeconds;
        while (!condition())
        {
            if (host.Time.Elapsed > end)
            {
                throw new TimeoutException($"{what} within {timeoutSeconds} s of game time.");
            }

            host.Step(Frame);
        }
    }
}
