using System.Diagnostics;

namespace GemFuse.Engine.Tests.Storage;

/// <summary>Makes a file immutable (Linux's chattr +i), which not even an administrator may write or replace: the way
/// to a file that can be read but not written when the tests run as root, as in CI.</summary>
internal static class Immutable
{
    /// <summary>False where it cannot be done (not Linux, not root, no chattr, a file system without the flag).</summary>
    public static bool TrySet(string path) => OperatingSystem.IsLinux() && Environment.IsPrivilegedProcess && Chattr("+i", path);

    public static void Clear(string path) => Chattr("-i", path);

    private static bool Chattr(string flag, string path)
    {
        try
        {
            using var process = Process.Start(new ProcessStartInfo("chattr", [flag, path]) { RedirectStandardError = true, RedirectStandardOutput = true })!;
            process.WaitForExit();
            return process.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}
