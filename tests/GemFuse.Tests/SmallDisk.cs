using System.Diagnostics;

namespace GemFuse.Tests;

/// <summary>A small memory disk (tmpfs) mounted on a fresh folder, to be filled up as a full disk is: it needs root
/// and a system that lets it mount (<see cref="CanMount"/>). Unmounted and removed at the end of the test.</summary>
internal sealed class SmallDisk : IDisposable
{
    private const string Filler = "filler";

    public SmallDisk(string size = "1m")
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "gemfuse-disk-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
        if (!Run("mount", "-t", "tmpfs", "-o", $"size={size}", "tmpfs", Path))
        {
            Directory.Delete(Path);
            throw new InvalidOperationException($"A tmpfs of {size} could not be mounted on {Path}.");
        }
    }

    /// <summary>Whether this process may mount a tmpfs (root on Linux, in a system that allows it).</summary>
    public static bool CanMount { get; } = Probe();

    public string Path { get; }

    /// <summary>Writes a file until the disk has no room left.</summary>
    public void Fill()
    {
        var stream = new FileStream(System.IO.Path.Combine(Path, Filler), FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 1);
        var block = new byte[4096];
        try
        {
            while (true)
            {
                stream.Write(block);
            }
        }
        catch (IOException)
        {
            // Full.
        }

        try
        {
            stream.Dispose();
        }
        catch (IOException)
        {
            // Nothing was left to flush that could fit.
        }
    }

    /// <summary>Mounts the disk again read-only, as a write-protected stick or a read-only system is.</summary>
    public void MakeReadOnly()
    {
        if (!Run("mount", "-o", "remount,ro", Path))
        {
            throw new InvalidOperationException($"The tmpfs on {Path} could not be made read-only.");
        }
    }

    /// <summary>Makes room again.</summary>
    public void Free() => File.Delete(System.IO.Path.Combine(Path, Filler));

    public void Dispose()
    {
        // Lazily, in case a file on it is still open.
        Run("umount", "-l", Path);
        Directory.Delete(Path);
    }

    private static bool Probe()
    {
        if (!OperatingSystem.IsLinux() || !Environment.IsPrivilegedProcess)
        {
            return false;
        }

        try
        {
            new SmallDisk("64k").Dispose();
            return true;
        }
        catch (Exception ex) when (ex is InvalidOperationException or System.ComponentModel.Win32Exception or IOException)
        {
            return false;
        }
    }

    private static bool Run(string program, params string[] args)
    {
        using var process = Process.Start(new ProcessStartInfo(program, args) { RedirectStandardError = true, RedirectStandardOutput = true })!;
        process.WaitForExit();
        return process.ExitCode == 0;
    }
}
