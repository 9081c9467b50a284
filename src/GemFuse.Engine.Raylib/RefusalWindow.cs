using System.Runtime.InteropServices;

namespace GemFuse.Engine.Raylib;

/// <summary>
/// A small window that tells the player why the game cannot start (or stopped), with a Quit button: a game started
/// from a desktop menu has no console to show its error line. It needs no GL context, so it can also say that the
/// renderer found none. On Linux an Xlib window drawn in memory with a system font, on Windows the system's message
/// box, on macOS the system's alert.
/// </summary>
public static partial class RefusalWindow
{
    private const string Title = "GemFuse";
    private const int HeadingSize = 20;
    private const int BodySize = 15;

    /// <summary>Shows <paramref name="heading"/> and <paramref name="message"/> until the player quits; blocks until then.</summary>
    /// <returns>False when no window could be shown here (no display, no font); the caller has said it elsewhere.</returns>
    public static bool Show(string heading, string message)
    {
        ArgumentNullException.ThrowIfNull(heading);
        ArgumentNullException.ThrowIfNull(message);
        try
        {
            if (OperatingSystem.IsWindows())
            {
                // The system's box has the one button the system names; the game's words are its text.
                return MessageBox(0, message, $"{Title}: {heading}", MessageBoxIconError | MessageBoxSetForeground) != 0;
            }

            if (OperatingSystem.IsMacOS())
            {
                return MacAlert.Show(heading, message);
            }

            if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
            {
                if (SystemFont.Find() is not { } font
                    || RefusalGlyphs.Load(font, HeadingSize) is not { } headingFont
                    || RefusalGlyphs.Load(font, BodySize) is not { } bodyFont)
                {
                    return false;
                }

                return X11RefusalWindow.Show(Title, new RefusalPicture(headingFont, bodyFont, heading, message));
            }
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // No windowing library: the line on standard error and in the log stands alone.
        }

        return false;
    }

    private const uint MessageBoxIconError = 0x10;
    private const uint MessageBoxSetForeground = 0x10000;

    [LibraryImport("user32.dll", EntryPoint = "MessageBoxW", StringMarshalling = StringMarshalling.Utf16)]
    private static partial int MessageBox(nint owner, string text, string caption, uint type);

    /// <summary>The alert of macOS, through CoreFoundation, which every application may call.</summary>
    private static partial class MacAlert
    {
        private const string CoreFoundation = "/System/Library/Frameworks/CoreFoundation.framework/CoreFoundation";
        private const uint Utf8 = 0x08000100;
        private const nuint StopAlertLevel = 0;

        public static bool Show(string heading, string message)
        {
            var header = CFStringCreateWithCString(0, heading, Utf8);
            var text = CFStringCreateWithCString(0, message, Utf8);
            var quit = CFStringCreateWithCString(0, RefusalPicture.QuitLabel, Utf8);
            try
            {
                return CFUserNotificationDisplayAlert(0, StopAlertLevel, 0, 0, 0, header, text, quit, 0, 0, out _) == 0;
            }
            finally
            {
                foreach (var value in (ReadOnlySpan<nint>)[header, text, quit])
                {
                    if (value != 0)
                    {
                        CFRelease(value);
                    }
                }
            }
        }

        [LibraryImport(CoreFoundation, StringMarshalling = StringMarshalling.Utf8)]
        private static partial nint CFStringCreateWithCString(nint allocator, string text, uint encoding);

        [LibraryImport(CoreFoundation)]
        private static partial void CFRelease(nint value);

        [LibraryImport(CoreFoundation)]
        private static partial int CFUserNotificationDisplayAlert(
            double timeout, nuint flags, nint iconUrl, nint soundUrl, nint localizationUrl, nint header, nint message,
            nint defaultButton, nint alternateButton, nint otherButton, out nuint responseFlags);
    }
}
