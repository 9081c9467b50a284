namespace GemFuse.Engine.Timing;

/// <summary>Yielded by a routine: resume once this many seconds of game time have passed. Reusable.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;

    /// <summary>The wait kept in <paramref name="cache"/> when it is for <paramref name="seconds"/>, else a new one,
    /// kept there: a routine whose wait comes as a parameter yields without garbage while the value stays.</summary>
    public static WaitForSeconds Reuse(ref WaitForSeconds? cache, float seconds) =>
        cache is { } kept && kept.Seconds == seconds ? kept : cache = new WaitForSeconds(seconds);
}
