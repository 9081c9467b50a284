/*
 * Tries out, on a throwaway hidden window, whether the graphics driver makes a core OpenGL context
 * of a given version, and words the refusal when it does not. FindProblem registers a window
 * class, creates the window, takes its device context and hands that to Probe, then undoes these
 * steps in reverse. Probe sets a pixel format, makes a plain context current, looks up through it
 * the extension call that makes versioned contexts, and tries that call. Each step needs the one
 * before it, so their order is fixed.
 */
using System.Runtime.InteropServices;

namespace GemFuse.Engine.Raylib;

/// <summary>
/// Asks WGL, as raylib's window library will, for a core context of the OpenGL version the renderer needs, on a
/// hidden window of its own (a window takes one pixel format for its life). raylib crashes the process when that
/// context cannot be made. The probe refuses only on the driver's own answer: where its own window or pixel format
/// cannot be had, it leaves the verdict to the real window.
/// </summary>
internal static unsafe partial class WglProbe
{
    private const string User32 = "user32.dll";
    private const string Gdi32 = "gdi32.dll";
    private const string OpenGL32 = "opengl32.dll";

    /// <summary>
    /// Combined into the pixel format's flags: 0x4 | 0x20 | 0x1 = 0x25.
    /// </summary>
    private const uint PfdDrawToWindow = 0x4;
    private const uint PfdSupportOpenGL = 0x20;
    private const uint PfdDoubleBuffer = 0x1;
    /// <summary>
    /// Names and the profile value for the attribute list of wglCreateContextAttribsARB; each name
    /// is followed there by its value.
    /// </summary>
    private const int WglContextMajorVersion = 0x2091;
    private const int WglContextMinorVersion = 0x2092;
    private const int WglContextProfileMask = 0x9126;
    private const int WglContextCoreProfileBit = 0x1;
    private const int GlVersion = 0x1F02;

    /// <summary>None when a core context of <paramref name="major"/>.<paramref name="minor"/> can be made here, or when
    /// the probe itself cannot run; otherwise what is missing.</summary>
    public static string? FindProblem(int major, int minor)
    {
        var needed = $"OpenGL {major}.{minor}";
        // A null name gives the handle of the program's own executable, which then owns the window
        // class.
        var instance = GetModuleHandleW(null);
        var className = "GemFuseOpenGLProbe";
        nint window;
        fixed (char* name = className)
        {
            // The window procedure is user32's own DefWindowProcW, taken by address, so no managed
            // callback has to be kept alive. Fields not set here stay zero.
            var windowClass = new WindowClass
            {
                Size = (uint)sizeof(WindowClass),
                Procedure = NativeLibrary.GetExport(NativeLibrary.Load(User32), "DefWindowProcW"),
                Instance = instance,
                ClassName = name,
            };
            // Zero means the class was not registered, which also happens when the name is already
            // registered in this process. Nothing has been made yet, so there is nothing to undo.
            if (RegisterClassExW(&windowClass) == 0)
            {
                return null;
            }

            // Style 0 lacks the visible flag, so the 1x1 window never appears. A failure gives 0
            // and goes on to the finally block, because the class must still be unregistered.
            window = CreateWindowExW(0, name, name, 0, 0, 0, 1, 1, 0, 0, instance, 0);
        }

        var dc = window == 0 ? 0 : GetDC(window);
        try
        {
            return dc == 0 ? null : Probe(dc, needed, major, minor);
        }
        finally
        {
            // The order matters: the device context belongs to the window, and a class cannot be
            // unregistered while a window of it exists.
            if (dc != 0)
            {
                _ = ReleaseDC(window, dc);
            }

            if (window != 0)
            {
                _ = DestroyWindow(window);
            }

            // The name is pinned again because the first pin ended with its block.
            fixed (char* name = className)
            {
                _ = UnregisterClassW(name, instance);
            }
        }
    }

    /// <summary>
    /// Null means that the core context was made or that the probe could not tell; a string is the
    /// driver's refusal. The device context must be fresh, since its window's pixel format can be
    /// set only once.
    /// </summary>
    private static string? Probe(nint dc, string needed, int major, int minor)
    {
        // The zero left in PixelType asks for RGBA colour.
        var format = new PixelFormat
        {
            Size = (ushort)sizeof(PixelFormat),
            Version = 1,
            Flags = PfdDrawToWindow | PfdSupportOpenGL | PfdDoubleBuffer,
            ColorBits = 32,
            DepthBits = 24,
            StencilBits = 8,
        };
        // ChoosePixelFormat gives the nearest match, not an exact one, and counts from 1, so 0 is
        // failure. The format must be set before a context can be made on this device context.
        var index = ChoosePixelFormat(dc, &format);
        if (index == 0 || SetPixelFormat(dc, index, &format) == 0)
        {
            return null;
        }

        // An ordinary context first: it says which version the driver has and lends the extension's entry point.
        var legacy = wglCreateContext(dc);
        if (legacy == 0)
        {
            return $"the graphics driver gives no OpenGL context, and the game needs {needed} to draw";
        }

        try
        {
            // Both glGetString and wglGetProcAddress answer for the current context, so without
            // one there is nothing to judge by.
            if (wglMakeCurrent(dc, legacy) == 0)
            {
                return null;
            }

            var version = Marshal.PtrToStringUTF8(glGetString(GlVersion))?.Trim();
            var createContext = (delegate* unmanaged<nint, nint, int*, nint>)GetProcAddress("wglCreateContextAttribsARB");
            // A driver without the extension gives a null address; that skips the attempt and ends
            // in the refusal below.
            if (createContext is not null)
            {
                // Name and value pairs closed by a zero. For 3.3 the list is 0x2091, 3, 0x2092, 3,
                // 0x9126, 1, 0.
                var attributes = stackalloc int[]
                {
                    WglContextMajorVersion, major,
                    WglContextMinorVersion, minor,
                    WglContextProfileMask, WglContextCoreProfileBit,
                    0,
                };
                var core = createContext(dc, 0, attributes);
                // Making the context is the whole test. It was never made current, so it can be
                // deleted at once.
                if (core != 0)
                {
                    _ = wglDeleteContext(core);
                    return null;
                }
            }

            // The version named is that of the ordinary context. If it reads 1.1.0 and 3.3 is
            // needed, the text is "the graphics driver offers OpenGL 1.1.0, and the game needs
            // OpenGL 3.3 to draw".
            return string.IsNullOrEmpty(version)
                ? $"the graphics driver does not give OpenGL {major}.{minor}, and the game needs {needed} to draw"
                : $"the graphics driver offers OpenGL {version}, and the game needs {needed} to draw";
        }
        finally
        {
            // The context is released from the thread before it is deleted.
            _ = wglMakeCurrent(0, 0);
            _ = wglDeleteContext(legacy);
        }
    }

    private static nint GetProcAddress(string name)
    {
        // wglGetProcAddress takes a zero-terminated ASCII name. At most 63 bytes are encoded,
        // which leaves room for the zero; a longer name throws. The one name used here has 26
        // letters, so the zero lands at index 26.
        var bytes = stackalloc byte[64];
        var length = System.Text.Encoding.ASCII.GetBytes(name, new Span<byte>(bytes, 63));
        bytes[length] = 0;
        return wglGetProcAddress(bytes);
    }

    /// <summary>WNDCLASSEXW.</summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct WindowClass
    {
        /// <summary>
        /// Must hold the structure's own size, 80 bytes in a 64-bit process, or registration fails.
        /// Field order and types follow the native layout.
        /// </summary>
        public uint Size;
        public uint Style;
        public nint Procedure;
        public int ClassExtra;
        public int WindowExtra;
        public nint Instance;
        public nint Icon;
        public nint Cursor;
        public nint Background;
        public char* MenuName;
        public char* ClassName;
        public nint SmallIcon;
    }

    /// <summary>PIXELFORMATDESCRIPTOR.</summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct PixelFormat
    {
        /// <summary>
        /// The structure's size, 40 bytes: 8 up to the flags, 20 single bytes, then three four-byte
        /// masks. The order must stay as it is, since the system reads the fields by position.
        /// </summary>
        public ushort Size;
        public ushort Version;
        public uint Flags;
        public byte PixelType;
        public byte ColorBits;
        public byte RedBits;
        public byte RedShift;
        public byte GreenBits;
        public byte GreenShift;
        public byte BlueBits;
        public byte BlueShift;
        public byte AlphaBits;
        public byte AlphaShift;
        public byte AccumBits;
        public byte AccumRedBits;
        public byte AccumGreenBits;
        public byte AccumBlueBits;
        public byte AccumAlphaBits;
        public byte DepthBits;
        public byte StencilBits;
        public byte AuxBuffers;
        public byte LayerType;
        public byte Reserved;
        public uint LayerMask;
        public uint VisibleMask;
        public uint DamageMask;
    }

    [LibraryImport("kernel32.dll", StringMarshalling = StringMarshalling.Utf16)]
    private static partial nint GetModuleHandleW(string? name);

    [LibraryImport(User32)]
    private static partial ushort RegisterClassExW(WindowClass* windowClass);

    [LibraryImport(User32)]
    private static partial int UnregisterClassW(char* className, nint instance);

    [LibraryImport(User32)]
    private static partial nint CreateWindowExW(
        uint extendedStyle, char* className, char* title, uint style, int x, int y, int width, int height,
        nint parent, nint menu, nint instance, nint parameter);

    [LibraryImport(User32)]
    private static partial int DestroyWindow(nint window);

    [LibraryImport(User32)]
    private static partial nint GetDC(nint window);

    [LibraryImport(User32)]
    private static partial int ReleaseDC(nint window, nint dc);

    [LibraryImport(Gdi32)]
    private static partial int ChoosePixelFormat(nint dc, PixelFormat* format);

    [LibraryImport(Gdi32)]
    private static partial int SetPixelFormat(nint dc, int index, PixelFormat* format);

    [LibraryImport(OpenGL32)]
    private static partial nint wglCreateContext(nint dc);

    [LibraryImport(OpenGL32)]
    private static partial int wglDeleteContext(nint context);

    [LibraryImport(OpenGL32)]
    private static partial int wglMakeCurrent(nint dc, nint context);

    [LibraryImport(OpenGL32)]
    private static partial nint wglGetProcAddress(byte* name);

    /// <summary>
    /// The returned text belongs to the driver: it is read and not freed.
    /// </summary>
    [LibraryImport(OpenGL32)]
    private static partial nint glGetString(int name);
}
