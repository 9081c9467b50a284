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

    private StoredWindow? _stored;
    private WindowPlacement _windowed;
    private WindowPlacement _pending;
    private int _pendingFrames;
    private bool _writeFailed;

    public bool IsFullscreen => Raylib_cs.Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>Puts the window where the last run left it; without a kept window it stays where it opened.</summary>
    public void Restore()
    {
        _windowed = Current();
        if (!keep || StoredWindow.Read(host.Settings) is not { } stored)
        {
            _stored = keep ? null : new StoredWindow(_windowed, false);
            return;
        }

        var placement = stored.Placement.FitTo(Screens());
        Raylib_cs.Raylib.SetWindowSize(placement.Width, placement.Height);
        Raylib_cs.Raylib.SetWindowPosition(placement.X, placement.Y);
        _windowed = placement;
        _stored = stored with { Placement = placement };
        if (stored.Fullscreen)
        {
            Raylib_cs.Raylib.ToggleBorderlessWindowed();
        }

        host.Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"Window kept from the last run: {placement.Width}x{placement.Height} at {placement.X},{placement.Y}{(stored.Fullscreen ? ", fullscreen" : string.Empty)}"));
    }

    /// <summary>Each frame: the fullscreen keys, and a changed window written once it has settled.</summary>
    public void Update()
    {
        if (Raylib_cs.Raylib.IsKeyPressed(KeyboardKey.F11) ||
            (RaylibInput.IsAltDown() && (Raylib_cs.Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib_cs.Raylib.IsKeyPressed(KeyboardKey.KpEnter))))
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
