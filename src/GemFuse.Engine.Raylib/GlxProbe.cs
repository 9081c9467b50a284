using System.Runtime.InteropServices;

namespace GemFuse.Engine.Raylib;

/// <summary>
/// Asks GLX, as raylib's window library will, for a core context of the OpenGL version the renderer needs. raylib
/// crashes the process when that context cannot be made, so the probe makes one first (and throws it away).
/// </summary>
internal static unsafe partial class GlxProbe
{
    private const string X11Library = "libX11.so.6";

    // The name the GL imports below carry; Resolve loads the first of GLXLibraries for it.
    private const string GLLibrary = "libGL.so.1";

    // Where raylib's window library looks for GLX, in its order: the vendor-neutral GLX library first.
    private static readonly string[] GLXLibraries = ["libGLX.so.0", "libGL.so.1", "libGL.so"];

    private const int GlxDoubleBuffer = 5;
    private const int GlxDrawableType = 0x8010;
    private const int GlxRenderType = 0x8011;
    private const int GlxWindowBit = 0x1;
    private const int GlxPbufferBit = 0x4;
    private const int GlxRgbaBit = 0x1;
    private const int GlxRgbaType = 0x8014;
    private const int GlxPbufferHeight = 0x8040;
    private const int GlxPbufferWidth = 0x8041;
    private const int GlxContextMajorVersion = 0x2091;
    private const int GlxContextMinorVersion = 0x2092;
    private const int GlxContextProfileMask = 0x9126;
    private const int GlxContextCoreProfileBit = 0x1;
    private const int GlVersion = 0x1F02;

    private static bool _requestFailed;

    static GlxProbe() => NativeLibrary.SetDllImportResolver(typeof(GlxProbe).Assembly, Resolve);

    /// <summary>None when <paramref name="display"/> (an open connection to the display
    /// <paramref name="displayName"/>) gives a core context of <paramref name="major"/>.<paramref name="minor"/>;
    /// otherwise what is missing. The driver the probe loads stays loaded while the connection is open, so a window
    /// opened before it is closed does not load it a second time.</summary>
    public static string? FindProblem(nint display, string displayName, int major, int minor)
    {
        var needed = $"OpenGL {major}.{minor}";

        // A refused request must come back as a failure here, not end the process inside Xlib's default handler.
        var previousHandler = XSetErrorHandler(&NoteError);
        try
        {
            return Probe(display, displayName, needed, major, minor);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return $"no OpenGL library is installed ({string.Join(" or ", GLXLibraries)}; on Debian and Ubuntu the package libgl1), and the game needs {needed} to draw";
        }
        finally
        {
            _ = XSync(display, 0);
            _ = XSetErrorHandler((delegate* unmanaged<nint, nint, int>)previousHandler);
        }
    }

    private static string? Probe(nint display, string displayName, string needed, int major, int minor)
    {
        if (glXQueryExtension(display, out _, out _) == 0)
        {
            return $"the display '{displayName}' offers no OpenGL (its X server has no GLX), and the game needs {needed} to draw";
        }

        var screen = XDefaultScreen(display);
        var config = ChooseConfig(display, screen, GlxWindowBit);
        if (config == 0)
        {
            return $"the graphics driver offers no OpenGL drawing for a window on the display '{displayName}', and the game needs {needed} to draw";
        }

        var createContext = (delegate* unmanaged<nint, nint, nint, int, int*, nint>)GetProcAddress("glXCreateContextAttribsARB");
        if (createContext is not null)
        {
            var attributes = stackalloc int[]
            {
                GlxContextMajorVersion, major,
                GlxContextMinorVersion, minor,
                GlxContextProfileMask, GlxContextCoreProfileBit,
                0,
            };
            _requestFailed = false;
            var context = createContext(display, config, 0, 1, attributes);
            _ = XSync(display, 0);
            if (context != 0)
            {
                glXDestroyContext(display, context);
                if (!_requestFailed)
                {
                    return null;
                }
            }
        }

        var offered = OfferedVersion(display, screen);
        return offered is null
            ? $"the graphics driver gives no OpenGL context, and the game needs {needed} to draw"
            : $"the graphics driver offers OpenGL {offered}, and the game needs {needed} to draw";
    }

    /// <summary>The version string of an ordinary context ("2.1 Mesa 24.2.8"), or none when it cannot be read.</summary>
    private static string? OfferedVersion(nint display, int screen)
    {
        var config = ChooseConfig(display, screen, GlxPbufferBit);
        if (config == 0)
        {
            return null;
        }

        _requestFailed = false;
        var context = glXCreateNewContext(display, config, GlxRgbaType, 0, 1);
        if (context == 0)
        {
            return null;
        }

        var size = stackalloc int[] { GlxPbufferWidth, 1, GlxPbufferHeight, 1, 0 };
        var surface = glXCreatePbuffer(display, config, size);
        _ = XSync(display, 0);
        string? version = null;
        if (surface != 0 && !_requestFailed && glXMakeContextCurrent(display, surface, surface, context) != 0)
        {
            var getString = (delegate* unmanaged<int, nint>)GetProcAddress("glGetString");
            version = getString is null ? null : Marshal.PtrToStringUTF8(getString(GlVersion));
            _ = glXMakeContextCurrent(display, 0, 0, 0);
        }

        if (surface != 0)
        {
            glXDestroyPbuffer(display, surface);
        }

        glXDestroyContext(display, context);
        return string.IsNullOrWhiteSpace(version) ? null : version.Trim();
    }

    /// <summary>The first RGBA configuration that draws to <paramref name="drawable"/>, or 0.</summary>
    private static nint ChooseConfig(nint display, int screen, int drawable)
    {
        var attributes = stackalloc int[]
        {
            GlxRenderType, GlxRgbaBit,
            GlxDrawableType, drawable,
            GlxDoubleBuffer, drawable == GlxWindowBit ? 1 : 0,
            0,
        };
        var configs = glXChooseFBConfig(display, screen, attributes, out var count);
        if (configs == 0)
        {
            return 0;
        }

        var first = count > 0 ? *(nint*)configs : 0;
        _ = XFree(configs);
        return first;
    }

    private static nint GetProcAddress(string name)
    {
        var bytes = stackalloc byte[64];
        var length = System.Text.Encoding.ASCII.GetBytes(name, new Span<byte>(bytes, 63));
        bytes[length] = 0;
        return glXGetProcAddressARB(bytes);
    }

    /// <summary>The GL imports come from the first GLX library there is; everything else loads as it would.</summary>
    private static nint Resolve(string name, System.Reflection.Assembly assembly, DllImportSearchPath? searchPath)
    {
        if (!string.Equals(name, GLLibrary, StringComparison.Ordinal))
        {
            return 0;
        }

        foreach (var candidate in GLXLibraries)
        {
            if (NativeLibrary.TryLoad(candidate, out var handle))
            {
                return handle;
            }
        }

        return 0;
    }

    [UnmanagedCallersOnly]
    private static int NoteError(nint display, nint error)
    {
        _requestFailed = true;
        return 0;
    }

    [LibraryImport(X11Library)]
    private static partial int XDefaultScreen(nint display);

    [LibraryImport(X11Library)]
    private static partial int XSync(nint display, int discard);

    [LibraryImport(X11Library)]
    private static partial int XFree(nint data);

    [LibraryImport(X11Library)]
    private static partial nint XSetErrorHandler(delegate* unmanaged<nint, nint, int> handler);

    [LibraryImport(GLLibrary)]
    private static partial int glXQueryExtension(nint display, out int errorBase, out int eventBase);

    [LibraryImport(GLLibrary)]
    private static partial nint glXChooseFBConfig(nint display, int screen, int* attributes, out int count);

    [LibraryImport(GLLibrary)]
    private static partial nint glXGetProcAddressARB(byte* name);

    [LibraryImport(GLLibrary)]
    private static partial nint glXCreateNewContext(nint display, nint config, int renderType, nint share, int direct);

    [LibraryImport(GLLibrary)]
    private static partial void glXDestroyContext(nint display, nint context);

    [LibraryImport(GLLibrary)]
    private static partial nint glXCreatePbuffer(nint display, nint config, int* attributes);

    [LibraryImport(GLLibrary)]
    private static partial void glXDestroyPbuffer(nint display, nint surface);

    [LibraryImport(GLLibrary)]
    private static partial int glXMakeContextCurrent(nint display, nint draw, nint read, nint context);

}
