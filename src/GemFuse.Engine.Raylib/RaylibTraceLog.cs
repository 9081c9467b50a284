using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using GemFuse.Engine.Logging;
using Raylib_cs;

namespace GemFuse.Engine.Raylib;

/// <summary>
/// Sends raylib's own warnings and errors to the game's log file instead of the process's standard output, where a
/// game started from a desktop menu loses them. Its information lines would drown the log and are left out.
/// </summary>
internal static unsafe partial class RaylibTraceLog
{
    private const int LineBytes = 1024;

    private static GameLog? _log;
    private static bool _hooked;

    /// <summary>The latest warning or error raylib reported, as it worded it; a failed window says why in it.</summary>
    public static string? LastProblem { get; private set; }

    /// <summary>Sends raylib's lines to <paramref name="log"/> from now on.</summary>
    public static void Attach(GameLog log)
    {
        _log = log;
        LastProblem = null;
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!_hooked)
        {
            Raylib_cs.Raylib.SetTraceLogCallback(&Write);
            _hooked = true;
        }
    }

    /// <summary>Stops sending lines to the log given last; raylib's later lines are dropped.</summary>
    public static void Detach() => _log = null;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Write(int level, sbyte* format, sbyte* arguments)
    {
        try
        {
            var line = stackalloc byte[LineBytes];
            var text = Format(line, format, arguments);
            LastProblem = text;
            var kind = level >= (int)TraceLogLevel.Error ? "error" : "warning";
            _log?.Info($"raylib {kind}: {text}");
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // A C library without the formatter: the line is lost, the game goes on.
        }
    }

    /// <summary>raylib's printf-style line filled in by the C library, cut to the buffer's length.</summary>
    private static string Format(byte* line, sbyte* format, sbyte* arguments)
    {
        var written = OperatingSystem.IsWindows() ? WindowsFormat(line, LineBytes, format, arguments)
            : OperatingSystem.IsMacOS() ? MacFormat(line, LineBytes, format, arguments)
            : LinuxFormat(line, LineBytes, format, arguments);
        if (written < 0)
        {
            return Marshal.PtrToStringUTF8((nint)format) ?? string.Empty;
        }

        line[LineBytes - 1] = 0;
        return (Marshal.PtrToStringUTF8((nint)line) ?? string.Empty).ReplaceLineEndings(" ").Trim();
    }

    // The argument list is passed on as raylib got it: a va_list is a pointer on every system the game ships for.
    [LibraryImport("libc.so.6", EntryPoint = "vsnprintf")]
    private static partial int LinuxFormat(byte* buffer, nuint size, sbyte* format, sbyte* arguments);

    [LibraryImport("/usr/lib/libSystem.dylib", EntryPoint = "vsnprintf")]
    private static partial int MacFormat(byte* buffer, nuint size, sbyte* format, sbyte* arguments);

    [LibraryImport("msvcrt", EntryPoint = "_vsnprintf")]
    private static partial int WindowsFormat(byte* buffer, nuint size, sbyte* format, sbyte* arguments);
}
