namespace GemFuse.Engine.Timing;

/// <summary>
/// The clocks of a host. Game time runs at <see cref="TimeScale"/>; real time ignores it. Both advance once per frame,
/// by the delta the frame loop was stepped with (capped at <see cref="MaximumDeltaTime"/>).
/// </summary>
public sealed class GameTime
{
    private float _timeScale = 1f;

    /// <summary>Seconds of game time of this frame (scaled).</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Seconds of real time of this frame (not scaled).</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Game seconds since the host started.</summary>
    public double Elapsed { get; private set; }

    /// <summary>Real seconds since the host started, unaffected by the time scale.</summary>
    public double RealElapsed { get; private set; }

    /// <summary>Frames stepped since the host started; the first frame is frame 1.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Seconds of game time per physics step.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>The longest frame the clocks accept, so that one stall does not become a jump in play.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f ? throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale cannot be negative.") : value;
    }

    internal void Advance(float realDeltaSeconds)
    {
        var delta = Math.Clamp(realDeltaSeconds, 0f, MaximumDeltaTime);
        FrameCount++;
        UnscaledDeltaTime = delta;
        DeltaTime = delta * _timeScale;
        Elapsed += DeltaTime;
        RealElapsed += delta;
    }
}
