using System.Globalization;
using Raylib_cs;

namespace GemFuse.Engine.Raylib;

/// <summary>
/// The desktop window's own keys and memory: F11 and Alt+Enter switch between the window and fullscreen (a borderless
/// window over the whole screen, as desktop games do, so the screen's mode never changes), and the window's size,
/// position and fullscreen state are kept in the stored settings, so the next run opens where the player left it,
/// moved onto a screen that exists then. Main thread only, with the window open.
/// </summary>
internal sealed class WindowKeeper(GameHost host, bool keep)
{
    /// <summary>Frames a new size or position must hold before it is written, so a drag is not written frame by frame.</summary>
    private const int SettleFrames = 30;

    /// <summary>Frames a kept fullscreen waits at most for the window to stand at its place.</summary>
    private const int FullscreenWaitFrames = 90;

    /// <summary>Frames the window must have stood at its kept place before it goes fullscreen.</summary>
    private const int SettledMoveFrames = 10;

    private StoredWindow? _stored;
    private WindowPlacement _windowed;
    private WindowPlacement _pending;
    private int _pendingFrames;
    private bool _writeFailed;
    private bool _restored;
    private int _fullscreenInFrames = -1;
    private int _framesWhereKept;

    public bool IsFullscreen => Raylib_cs.Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>Puts the window where the last run left it; without a kept window it stays where it opened.</summary>
    public void Restore()
    {
        _restored = true;
        _windowed = Current();
        if (!keep || StoredWindow.Read(host.Settings) is not { } stored)
        {
            FitToScreen();
            return;
        }

        var placement = stored.Placement.FitTo(Screens());
        Raylib_cs.Raylib.SetWindowSize(placement.Width, placement.Height);
        Raylib_cs.Raylib.SetWindowPosition(placement.X, placement.Y);
        _windowed = placement;
        _stored = stored with { Placement = placement };
        // Fullscreen waits until the window has stood at its place for a moment (or a second and a half has passed):
        // a window switched while its move and resize are still on their way keeps neither.
        _fullscreenInFrames = stored.Fullscreen ? FullscreenWaitFrames : -1;

        host.Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"Window kept from the last run: {placement.Width}x{placement.Height} at {placement.X},{placement.Y}{(stored.Fullscreen ? ", fullscreen" : string.Empty)}"));
    }

    /// <summary>Each frame: the fullscreen keys of the frame's <paramref name="poll"/>, and a changed window written once
    /// it has settled.</summary>
    public void Update(InputPoll poll)
    {
        if (!_restored)
        {
            return;
        }

        if (_fullscreenInFrames >= 0)
        {
            _framesWhereKept = IsWhereKept() ? _framesWhereKept + 1 : 0;
            if (_fullscreenInFrames-- == 0 || _framesWhereKept >= SettledMoveFrames)
            {
                _fullscreenInFrames = -1;
                if (!IsFullscreen)
                {
                    ToggleFullscreen();
                }
            }
        }

        // The frame's key presses as they came, not the key states: a window that changes under a held key can lose
        // its release, and the state would then swallow the next press.
        var toggle = false;
        foreach (var key in poll.PressedKeys)
        {
            toggle |= key == KeyboardKey.F11 || (key is KeyboardKey.Enter or KeyboardKey.KpEnter && poll.AltDown);
        }

        if (toggle)
        {
            ToggleFullscreen();
        }

        if (!IsFullscreen && !Raylib_cs.Raylib.IsWindowMinimized())
        {
            var now = Current();
            if (now != _pending)
            {
                _pending = now;
                _pendingFrames = 0;
            }
            else if (++_pendingFrames == SettleFrames)
            {
                _windowed = now;
                Save();
            }
        }
    }

    public void ToggleFullscreen()
    {
        // Leaving, raylib puts back the window it had when fullscreen began.
        if (!IsFullscreen)
        {
            _windowed = Current();
        }

        Raylib_cs.Raylib.ToggleBorderlessWindowed();
        Save();
    }

    /// <summary>Writes the window as it is now (its windowed place, while fullscreen) if it changed.</summary>
    public void Save()
    {
        if (!keep)
        {
            return;
        }

        if (!IsFullscreen && !Raylib_cs.Raylib.IsWindowMinimized())
        {
            _windowed = Current();
        }

        var now = new StoredWindow(_windowed, IsFullscreen);
        if (now == _stored)
        {
            return;
        }

        try
        {
            now.Write(host.Settings);
            _stored = now;
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // The window's place is a comfort: a full disk must not stop the game, and one line says so.
            if (!_writeFailed)
            {
                _writeFailed = true;
                host.Log.Warning($"Could not keep the window's size and position: {ex.Message}");
            }
        }
    }

    /// <summary>A window asked larger than its screen (a size given for the run) would run off it, and the interface
    /// with it: it is made to fit, and put on the screen.</summary>
    private void FitToScreen()
    {
        var fitted = _windowed.FitTo(Screens());
        if (fitted == _windowed)
        {
            return;
        }

        Raylib_cs.Raylib.SetWindowSize(fitted.Width, fitted.Height);
        Raylib_cs.Raylib.SetWindowPosition(fitted.X, fitted.Y);
        host.Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"Window fitted to its screen: {fitted.Width}x{fitted.Height} at {fitted.X},{fitted.Y} (asked {_windowed.Width}x{_windowed.Height})"));
        _windowed = fitted;
    }

    /// <summary>The window system reports the window at its kept place (the position is asked of it, not cached).</summary>
    private bool IsWhereKept()
    {
        var position = Raylib_cs.Raylib.GetWindowPosition();
        return (int)position.X == _windowed.X && (int)position.Y == _windowed.Y;
    }

    private static WindowPlacement Current()
    {
        var position = Raylib_cs.Raylib.GetWindowPosition();
        return new WindowPlacement((int)position.X, (int)position.Y, Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight());
    }

    private static List<WindowPlacement> Screens()
    {
        var screens = new List<WindowPlacement>();
        var count = Raylib_cs.Raylib.GetMonitorCount();
        for (var i = 0; i < count; i++)
        {
            var at = Raylib_cs.Raylib.GetMonitorPosition(i);
            var width = Raylib_cs.Raylib.GetMonitorWidth(i);
            var height = Raylib_cs.Raylib.GetMonitorHeight(i);
            if (width > 0 && height > 0)
            {
                screens.Add(new WindowPlacement((int)at.X, (int)at.Y, width, height));
            }
        }

        return screens;
    }
}
