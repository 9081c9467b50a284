/*
 * Opens its own connection to the X server, shows one window of fixed size and blocks in an event
 * loop until the player quits. Show owns the connection, the event memory and the error handler,
 * and Run owns the window and the pixel buffer. Each change of the picture takes the same path: it
 * is drawn into RefusalPixels, Copy moves it into the native buffer that the X image points at,
 * and XPutImage sends it to the window. Xlib's structures are not declared but read and written at
 * offsets worked out from the pointer size with Align, ReadInt and ReadLong.
 */
using System.Runtime.InteropServices;

namespace GemFuse.Engine.Raylib;

/// <summary>
/// The refusal window on an X display: a plain Xlib window that shows a picture drawn in memory, so that it needs
/// neither GL nor a toolkit, only the X client library the game needs anyway. It ends on its Quit button (clicked and
/// released on it), Enter, Escape, Space or the window's close button.
/// </summary>
internal static unsafe partial class X11RefusalWindow
{
    private const string X11Library = "libX11.so.6";

    /// <summary>
    /// Event codes, found in the first int of each event.
    /// </summary>
    private const int KeyPress = 2;
    private const int ButtonPress = 4;
    private const int ButtonRelease = 5;
    private const int MotionNotify = 6;
    private const int LeaveNotify = 8;
    private const int Expose = 12;
    private const int ClientMessage = 33;

    /// <summary>
    /// Bits for XSelectInput that choose which events arrive. They do not follow the event codes:
    /// ButtonPress is event 4 but bit 2. ClientMessage has no bit, as it is delivered without being
    /// selected.
    /// </summary>
    private const nint KeyPressMask = 1 << 0;
    private const nint ButtonPressMask = 1 << 2;
    private const nint ButtonReleaseMask = 1 << 3;
    private const nint LeaveWindowMask = 1 << 5;
    private const nint PointerMotionMask = 1 << 6;
    private const nint ExposureMask = 1 << 15;

    private const int TrueColor = 4;
    private const int ZPixmap = 2;
    private const int LsbFirst = 0;

    /// <summary>
    /// Key symbols as XLookupKeysym returns them; the main Enter key and the keypad's are two
    /// different ones.
    /// </summary>
    private const nuint KeyReturn = 0xFF0D;
    private const nuint KeyPadEnter = 0xFF8D;
    private const nuint KeyEscape = 0xFF1B;
    private const nuint KeySpace = 0x20;

    /// <summary>
    /// A type atom predefined by the X protocol, so it needs no XInternAtom.
    /// </summary>
    private const nuint Cardinal = 6;
    private const int PropModeReplace = 0;

    /// <summary>
    /// Flags that tell the window manager which fields of the size hints are filled in.
    /// </summary>
    private const int PPosition = 1 << 2;
    private const int PMinSize = 1 << 4;
    private const int PMaxSize = 1 << 5;

    // Xlib's structures are read by their C layout: pointers and longs are the pointer's size, ints four bytes.
    private static readonly int P = IntPtr.Size;
    /// <summary>
    /// Offset of the window field, after type, serial, send flag and display pointer. With 8-byte
    /// pointers it is Align(20, 8) + 8 = 32, with 4-byte ones 12 + 4 = 16. Static fields are
    /// initialised in the order they are written, so P must stay above: while it is still 0, Align
    /// would divide by zero.
    /// </summary>
    private static readonly int EventWindowOffset = Align((2 * P) + 4, P) + P;
    /// <summary>
    /// Four pointer-sized fields (window, root, subwindow, time) come before x in key, button and
    /// motion events, so x is at 64 with 8-byte pointers. The y follows 4 bytes later and the
    /// button number 20 bytes later.
    /// </summary>
    private static readonly int EventXOffset = EventWindowOffset + (4 * P);

    /// <summary>Shows the picture until the player quits; false when the display cannot show it.</summary>
    public static bool Show(string title, RefusalPicture picture)
    {
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name))
        {
            return false;
        }

        nint display;
        try
        {
            // The first call into the library, so a missing libX11 shows up here as an exception
            // and becomes false. XInitThreads has to come before the display is opened.
            _ = XInitThreads();
            display = XOpenDisplay(name);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }

        if (display == 0)
        {
            return false;
        }

        // An error of one request (the server short of memory) must not end the process from inside Xlib.
        var previousHandler = XSetErrorHandler(&IgnoreError);
        // Room for Xlib's event union, which is 24 longs, or 192 bytes with 8-byte longs.
        // XNextEvent writes the whole union whatever the event is.
        var events = (byte*)NativeMemory.AllocZeroed(256);
        try
        {
            return Run(display, title, picture, events);
        }
        finally
        {
            NativeMemory.Free(events);
            // The connection closes while IgnoreError is still installed, so errors that arrive
            // during the closing are ignored too. The handler is shared by the whole process,
            // which is why the previous one is put back last.
            _ = XCloseDisplay(display);
            _ = XSetErrorHandler((delegate* unmanaged<nint, nint, int>)previousHandler);
        }
    }

    /// <summary>
    /// Returns false only before the window is mapped, so a false result means that the player has
    /// seen nothing. Once the loop runs, it returns only true.
    /// </summary>
    private static bool Run(nint display, string title, RefusalPicture picture, byte* events)
    {
        var screen = XDefaultScreen(display);
        var visual = XDefaultVisual(display, screen);
        // The pixels are written as 0xRRGGBB without conversion, so another depth or another order
        // of the colour masks would show wrong colours.
        if (XDefaultDepth(display, screen) != 24 || !IsRgbTrueColor(visual))
        {
            return false;
        }

        var width = RefusalPicture.Width;
        var height = picture.Height;
        // Centred across, with a third of the free height above: a picture 300 high on a screen of
        // 1080 starts at 260. A picture larger than the screen starts at 0.
        var left = Math.Max(0, (XDisplayWidth(display, screen) - width) / 2);
        var top = Math.Max(0, (XDisplayHeight(display, screen) - height) / 3);
        var window = XCreateSimpleWindow(display, XRootWindow(display, screen), left, top, (uint)width, (uint)height, 0, XBlackPixel(display, screen), XWhitePixel(display, screen));
        if (window == 0)
        {
            return false;
        }

        var pixels = new RefusalPixels(width, height);
        // Four bytes for each pixel, in native memory because the X image keeps the bare address
        // for as long as the window is shown.
        var buffer = (uint*)NativeMemory.AllocZeroed((nuint)(width * height * 4));
        var gc = XCreateGC(display, window, 0, 0);
        try
        {
            var image = XCreateImage(display, visual, 24, ZPixmap, 0, (nint)buffer, (uint)width, (uint)height, 32, width * 4);
            // The field read is bits_per_pixel, at 48 with 8-byte pointers. A display of depth 24
            // may pack pixels in 24 bits, and the buffer of 32-bit pixels would not fit that.
            if (image == 0 || ReadInt(image, 16 + P + 24) != 32)
            {
                return false;
            }

            // The image's byte order is the one Xlib took for this display. Bytes are swapped only
            // when it differs from this machine's: least significant byte first on a little-endian
            // machine gives true != true, so no swap.
            var swap = (ReadInt(image, 16 + P) == LsbFirst) != BitConverter.IsLittleEndian;
            _ = XStoreName(display, window, title);
            // Desktops (and xdotool) find a program's windows by this.
            var pid = (nuint)Environment.ProcessId;
            // Format 32 makes Xlib read the data as C longs, not as four-byte values, hence the
            // pointer-sized pid.
            _ = XChangeProperty(display, window, XInternAtom(display, "_NET_WM_PID", 0), Cardinal, 32, PropModeReplace, &pid, 1);
            var closeAtom = XInternAtom(display, "WM_DELETE_WINDOW", 0);
            // With this protocol announced, the close button sends a ClientMessage; without it,
            // the window manager would cut the connection.
            _ = XSetWMProtocols(display, window, &closeAtom, 1);
            FixSize(display, window, left, top, width, height);
            // Events are selected before the window is mapped, so that the first Expose, which
            // puts the picture on screen, is not missed.
            _ = XSelectInput(display, window, KeyPressMask | ButtonPressMask | ButtonReleaseMask | LeaveWindowMask | PointerMotionMask | ExposureMask);
            _ = XMapWindow(display, window);

            var hovered = false;
            var held = false;
            // The buffer must hold the picture before the first Expose sends it.
            picture.Draw(pixels, hovered, held);
            Copy(pixels, buffer, swap);
            while (true)
            {
                var shown = (hovered, held);
                _ = XNextEvent(display, (nint)events);
                var type = *(int*)events;
                // Read for every event but meaningful only for pointer events; the other cases do
                // not use x and y.
                var x = *(int*)(events + EventXOffset);
                var y = *(int*)(events + EventXOffset + 4);
                switch (type)
                {
                    // The server need not remember a covered window's content, so the picture is
                    // sent again from the buffer, which holds the latest state.
                    case Expose:
                        _ = XPutImage(display, window, gc, image, 0, 0, 0, 0, (uint)width, (uint)height);
                        break;
                    case MotionNotify:
                        hovered = picture.IsOnButton(x, y);
                        break;
                    case LeaveNotify:
                        hovered = false;
                        break;
                    // Button 1 is the main button. A press elsewhere sets held to false, so
                    // sliding onto Quit and letting go there does not quit.
                    case ButtonPress when *(uint*)(events + EventXOffset + 20) == 1:
                        held = picture.IsOnButton(x, y);
                        break;
                    // X sends the release to the window that got the press even when the pointer
                    // has left it, so held is cleared in that case too.
                    case ButtonRelease when *(uint*)(events + EventXOffset + 20) == 1:
                        if (held && picture.IsOnButton(x, y))
                        {
                            return true;
                        }

                        held = false;
                        break;
                    case KeyPress:
                        // Index 0 is the key's symbol without modifiers, so Shift or Caps Lock
                        // makes no difference.
                        var key = XLookupKeysym((nint)events, 0);
                        if (key is KeyReturn or KeyPadEnter or KeyEscape or KeySpace)
                        {
                            return true;
                        }

                        break;
                    // The first long of the message's data names the protocol. It lies at Align(32
                    // + 16 + 4, 8) = 56 with 8-byte pointers, after the message type and the int
                    // format.
                    case ClientMessage when *(nuint*)(events + Align(EventWindowOffset + (2 * P) + 4, P)) == closeAtom:
                        return true;
                }

                // Drawn again only when a flag changed; pointer moves that stay on or off the
                // button cost no redraw.
                if (shown != (hovered, held))
                {
                    picture.Draw(pixels, hovered, held);
                    Copy(pixels, buffer, swap);
                    _ = XPutImage(display, window, gc, image, 0, 0, 0, 0, (uint)width, (uint)height);
                }
            }
        }
        finally
        {
            // The image keeps pointing at the buffer; it is not destroyed (Xlib would free the buffer as its own),
            // and the connection's end takes the window and the rest with it.
            _ = XFreeGC(display, gc);
            _ = XDestroyWindow(display, window);
            _ = XFlush(display);
            NativeMemory.Free(buffer);
        }
    }

    /// <summary>The window keeps its size: the picture is drawn for one.</summary>
    private static void FixSize(nint display, nuint window, int left, int top, int width, int height)
    {
        // Zeroed and larger than XSizeHints, which takes 80 bytes with 8-byte longs, so fields not
        // set below are zero.
        var hints = (byte*)NativeMemory.AllocZeroed(128);
        try
        {
            *(nint*)hints = PPosition | PMinSize | PMaxSize;
            var ints = (int*)(hints + P);
            // The ints after the flags are x, y, width, height, then the smallest and the largest
            // size. Indexes 2 and 3 stay zero and unflagged; equal smallest and largest sizes are
            // what stops resizing.
            ints[0] = left;
            ints[1] = top;
            ints[4] = width;
            ints[5] = height;
            ints[6] = width;
            ints[7] = height;
            XSetWMNormalHints(display, window, (nint)hints);
        }
        finally
        {
            NativeMemory.Free(hints);
        }
    }

    /// <summary>Whether pixels of the default visual are 0xRRGGBB, as the picture is drawn.</summary>
    private static bool IsRgbTrueColor(nint visual)
    {
        // In Xlib's Visual the class follows a pointer and a long, and the red, green and blue
        // masks are the longs after it: 16, then 24, 32 and 40 with 8-byte pointers.
        var classOffset = 2 * P;
        var masks = Align(classOffset + 4, P);
        return ReadInt(visual, classOffset) == TrueColor
            && ReadLong(visual, masks) == 0xFF0000
            && ReadLong(visual, masks + P) == 0x00FF00
            && ReadLong(visual, masks + (2 * P)) == 0x0000FF;
    }

    private static void Copy(RefusalPixels pixels, uint* buffer, bool swap)
    {
        // The buffer must hold at least as many pixels as Data. Swapping turns 0x00112233 into
        // 0x33221100.
        for (var i = 0; i < pixels.Data.Length; i++)
        {
            var value = pixels.Data[i];
            buffer[i] = swap ? System.Buffers.Binary.BinaryPrimitives.ReverseEndianness(value) : value;
        }
    }

    private static int ReadInt(nint address, int offset) => *(int*)(address + offset);

    /// <summary>
    /// Reads a C long, which has the pointer's size on the systems that run Xlib. The 4-byte read
    /// extends the sign, which leaves the colour masks compared here unchanged.
    /// </summary>
    private static long ReadLong(nint address, int offset) => P == 8 ? *(long*)(address + offset) : *(int*)(address + offset);

    /// <summary>
    /// Rounds up to the next multiple of size, as a C compiler pads fields: Align(20, 8) is 27 / 8
    /// * 8 = 24, and Align(24, 8) stays 24.
    /// </summary>
    private static int Align(int offset, int size) => (offset + size - 1) / size * size;

    /// <summary>
    /// Called from native code, so it must stay static with this signature. Returning at all is
    /// what keeps the process running, as Xlib's default handler exits.
    /// </summary>
    [UnmanagedCallersOnly]
    private static int IgnoreError(nint display, nint error) => 0;

    [LibraryImport(X11Library)]
    private static partial int XInitThreads();

    [LibraryImport(X11Library, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport(X11Library)]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport(X11Library)]
    private static partial nint XSetErrorHandler(delegate* unmanaged<nint, nint, int> handler);

    [LibraryImport(X11Library)]
    private static partial int XDefaultScreen(nint display);

    [LibraryImport(X11Library)]
    private static partial nint XDefaultVisual(nint display, int screen);

    [LibraryImport(X11Library)]
    private static partial int XDefaultDepth(nint display, int screen);

    [LibraryImport(X11Library)]
    private static partial int XDisplayWidth(nint display, int screen);

    [LibraryImport(X11Library)]
    private static partial int XDisplayHeight(nint display, int screen);

    [LibraryImport(X11Library)]
    private static partial nuint XRootWindow(nint display, int screen);

    [LibraryImport(X11Library)]
    private static partial nuint XBlackPixel(nint display, int screen);

    [LibraryImport(X11Library)]
    private static partial nuint XWhitePixel(nint display, int screen);

    [LibraryImport(X11Library)]
    private static partial nuint XCreateSimpleWindow(nint display, nuint parent, int x, int y, uint width, uint height, uint borderWidth, nuint border, nuint background);

    [LibraryImport(X11Library, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XStoreName(nint display, nuint window, string name);

    [LibraryImport(X11Library, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nuint XInternAtom(nint display, string name, int onlyIfExists);

    [LibraryImport(X11Library)]
    private static partial int XChangeProperty(nint display, nuint window, nuint property, nuint type, int format, int mode, void* data, int elements);

    [LibraryImport(X11Library)]
    private static partial int XSetWMProtocols(nint display, nuint window, nuint* protocols, int count);

    [LibraryImport(X11Library)]
    private static partial void XSetWMNormalHints(nint display, nuint window, nint hints);

    [LibraryImport(X11Library)]
    private static partial int XSelectInput(nint display, nuint window, nint mask);

    [LibraryImport(X11Library)]
    private static partial int XMapWindow(nint display, nuint window);

    /// <summary>
    /// Blocks until an event arrives, and sends requests still waiting in Xlib's buffer first, so
    /// the loop needs no XFlush.
    /// </summary>
    [LibraryImport(X11Library)]
    private static partial int XNextEvent(nint display, nint eventReturn);

    [LibraryImport(X11Library)]
    private static partial nuint XLookupKeysym(nint keyEvent, int index);

    [LibraryImport(X11Library)]
    private static partial nint XCreateGC(nint display, nuint drawable, nuint mask, nint values);

    [LibraryImport(X11Library)]
    private static partial int XFreeGC(nint display, nint gc);

    /// <summary>
    /// Stores the data pointer and does not copy the pixels, so later writes to the buffer show in
    /// the next XPutImage.
    /// </summary>
    [LibraryImport(X11Library)]
    private static partial nint XCreateImage(nint display, nint visual, uint depth, int format, int offset, nint data, uint width, uint height, int bitmapPad, int bytesPerLine);

    [LibraryImport(X11Library)]
    private static partial int XPutImage(nint display, nuint drawable, nint gc, nint image, int sourceX, int sourceY, int x, int y, uint width, uint height);

    [LibraryImport(X11Library)]
    private static partial int XDestroyWindow(nint display, nuint window);

    [LibraryImport(X11Library)]
    private static partial int XFlush(nint display);
}
