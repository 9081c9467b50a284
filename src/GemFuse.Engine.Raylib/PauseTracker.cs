namespace GemFuse.Engine.Raylib;

/// <summary>
/// Turns the window's focus and minimised flags into pause and resume notices. Focus loss counts only once the
/// window has had focus: a window that never gets it (no window manager) is not paused for that.
/// </summary>
internal sealed class PauseTracker
{
    private bool _hadFocus;

    public bool IsPaused { get; private set; }

    /// <summary>The notice to give for this frame's flags: true to pause, false to resume, none when nothing changed.</summary>
    public bool? Update(bool focused, bool minimised)
    {
        _hadFocus |= focused;
        var paused = minimised || (_hadFocus && !focused);
        if (paused == IsPaused)
        {
            return null;
        }

        IsPaused = paused;
        return paused;
    }
}
