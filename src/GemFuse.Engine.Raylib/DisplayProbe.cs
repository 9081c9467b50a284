using System.Runtime.InteropServices;

namespace GemFuse.Engine.Raylib;

/// <summary>
/// Checks that a window can be opened before raylib tries: raylib's Linux build talks to an X server, and it crashes
/// the process instead of failing when there is none.
/// </summary>
internal static partial class DisplayProbe
{
    /// <summary>Opens a connection to the display, or explains why there is none. Keep it open until the window is
    /// open, then <see cref="Release"/> it: closing it first and opening the window at once crashed now and then.</summary>
    /// <exception cref="InvalidOperationException">There is no X display to open a window on.</exception>
    public static nint EnsureDisplay()
    {
        if (!OperatingSystem.IsLinux())
        {
            return 0;
        }

        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name))
        {
            throw new InvalidOperationException("Could not open a window: no X display is set (DISPLAY is empty). Run headless, or start an X server such as Xvfb and set DISPLAY.");
        }

        nint display;
        try
        {
            // Xlib must hear this before its first call, or the windowing and GL libraries after it share its
            // connections across threads unguarded (window start-up crashed about one time in four).
            _ = InitThreads();
            display = OpenDisplay(0);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            throw new InvalidOperationException("Could not open a window: the X11 client library (libX11.so.6) is not installed.", ex);
        }

        if (display == 0)
        {
            throw new InvalidOperationException($"Could not open a window: the X display '{name}' does not answer.");
        }

        return display;
    }

    /// <summary>Closes a connection <see cref="EnsureDisplay"/> opened; 0 is no connection.</summary>
    public static void Release(nint display)
    {
        if (display != 0)
        {
            _ = CloseDisplay(display);
        }
    }

    [LibraryImport("libX11.so.6", EntryPoint = "XInitThreads")]
    private static partial int InitThreads();

    [LibraryImport("libX11.so.6", EntryPoint = "XOpenDisplay")]
    private static partial nint OpenDisplay(nint name);

    [LibraryImport("libX11.so.6", EntryPoint = "XCloseDisplay")]
    private static partial int CloseDisplay(nint display);
}
