using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;

namespace GemFuse.Tests;

/// <summary>
/// The game worker (the real program with a driver that ends level 1) run as a process of its own, so that it can be
/// sent real signals. Every wait has a timeout; a process still running at the end is killed.
/// </summary>
internal sealed partial class GameProcess : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    private readonly Process _process;
    private readonly StringBuilder _errors = new();

    private GameProcess(Process process) => _process = process;

    public string Errors
    {
        get
        {
            lock (_errors)
            {
                return _errors.ToString();
            }
        }
    }

    /// <summary>Starts the worker: <paramref name="mode"/> "win" or "lose", then the program's own arguments.</summary>
    public static GameProcess Start(string mode, params string[] arguments)
    {
        var start = new ProcessStartInfo
        {
            // The host the tests run under also runs the worker, which lies beside the tests.
            FileName = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet",
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "GemFuse.GameWorker.dll"));
        start.ArgumentList.Add(mode);
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        var process = Process.Start(start) ?? throw new InvalidOperationException("The game worker did not start.");
        var worker = new GameProcess(process);
        process.ErrorDataReceived += (_, e) =>
        {
            lock (worker._errors)
            {
                worker._errors.AppendLine(e.Data);
            }
        };
        process.BeginErrorReadLine();
        return worker;
    }

    /// <summary>The next line of output, or null once the process has closed it.</summary>
    public string? ReadLine()
    {
        var line = _process.StandardOutput.ReadLineAsync();
        return line.Wait(Timeout) ? line.Result : throw new TimeoutException($"The game printed nothing for {Timeout.TotalSeconds} s. {Errors}");
    }

    /// <summary>Sends <paramref name="signal"/> (a POSIX signal number) to the process, as the system would.</summary>
    public void Signal(int signal)
    {
        if (Kill(_process.Id, signal) != 0)
        {
            throw new InvalidOperationException($"Signal {signal} could not be sent: error {Marshal.GetLastPInvokeError()}.");
        }
    }

    public int WaitForExit()
    {
        if (!_process.WaitForExit(Timeout))
        {
            throw new TimeoutException($"The game did not end within {Timeout.TotalSeconds} s. {Errors}");
        }

        // Also waits for the end of the error output.
        _process.WaitForExit();
        return _process.ExitCode;
    }

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited)
            {
                _process.Kill(entireProcessTree: true);
                _process.WaitForExit(Timeout);
            }
        }
        catch (InvalidOperationException)
        {
            // Never started or already gone.
        }

        _process.Dispose();
    }

    [LibraryImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static partial int Kill(int pid, int signal);
}
