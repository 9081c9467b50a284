namespace GemFuse.Engine.Raylib;

/// <summary>
/// Keeps the window's frames to the capped rate on a schedule of their own: each frame is due one period after the
/// one before, not after the moment it began, so that a sleep of whole milliseconds (which overshoots a little) does
/// not slow the rate. A frame more than a period late starts the schedule again from itself, so that the frames after a
/// stall are not rushed to make up for it.
/// </summary>
internal sealed class FramePacer
{
    private TimeSpan? _due;

    /// <summary>How long to wait before the next frame, for the frame that began at <paramref name="frameStart"/> and
    /// has worked until <paramref name="now"/>; zero, and no schedule, while uncapped (<paramref name="frameRate"/>
    /// 0).</summary>
    public TimeSpan Rest(TimeSpan frameStart, TimeSpan now, int frameRate)
    {
        if (frameRate <= 0)
        {
            _due = null;
            return TimeSpan.Zero;
        }

        var period = TimeSpan.FromSeconds(1.0 / frameRate);
        var due = _due is { } previous && frameStart - previous < period ? previous + period : frameStart + period;
        _due = due;
        return due > now ? due - now : TimeSpan.Zero;
    }
}
