using System.Runtime.InteropServices;

namespace GemFuse;

/// <summary>
/// Finds out, before the window backend tries, whether a window can open on this machine. On Linux raylib ends the
/// whole process when the X display is missing, so the program asks Xlib first and can say what is wrong.
/// </summary>
internal static partial class DisplayCheck
{
    private const string X11Library = "libX11.so.6";

    /// <summary>None when a window can open here; otherwise why it cannot.</summary>
    public static string? FindProblem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return null;
        }

        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name))
        {
            return "no display for the window: DISPLAY is not set (--headless runs without one)";
        }

        IntPtr display;
        try
        {
            // Xlib must hear this before its first call, or the window's libraries after it crash now and then.
            _ = XInitThreads();
            display = XOpenDisplay(name);
        }
        catch (DllNotFoundException)
        {
            return $"no display for the window: the X11 library {X11Library} is not installed";
        }

        if (display == IntPtr.Zero)
        {
            return $"no display for the window: cannot open the display '{name}'";
        }

        _ = XCloseDisplay(display);
        return null;
    }

    // The name is passed rather than left to Xlib, which would read the native environment: .NET's view of it is
    // what the program reported and what tests change.
    [LibraryImport(X11Library, StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string displayName);

    [LibraryImport(X11Library)]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport(X11Library)]
    private static partial int XInitThreads();
}
