using GemFuse.Engine.Timing;

namespace GemFuse.Game.Ui.Panels;

/// <summary>
/// Tells a caller that polls it every frame when another <c>time</c> seconds of game time have passed: true on the
/// first call, then once each time the period has run out. Main thread only.
/// </summary>
public sealed class TamoTimer
{
    private readonly GameTime _clock;

    public float repeatTime;
    public float offsetTime;
    public bool repeatBool;

    /// <param name="clock">The game clock it counts on (the host's <c>Time</c>).</param>
    public TamoTimer(GameTime clock)
    {
        ArgumentNullException.ThrowIfNull(clock);
        _clock = clock;
    }

    /// <summary>True on the first call and then whenever <paramref name="time"/> seconds have passed since the last
    /// true; the next period counts from the call that returned true.</summary>
    public bool Repeat(float time)
    {
        var now = (float)_clock.Elapsed;
        if (!repeatBool)
        {
            offsetTime = now + time;
            repeatBool = true;
            return true;
        }

        if (now >= offsetTime)
        {
            offsetTime = now + time;
            return true;
        }

        return false;
    }
}
