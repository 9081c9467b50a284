using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;

namespace GemFuse.Testing;

/// <summary>
/// A worker program that lies beside the tests, run as a process of its own so that it can be killed or sent signals
/// as the system would. Every wait on it has a timeout; a process still running at the end is killed.
/// </summary>
public sealed partial class ChildProcess : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    private readonly Process _process;
    private readonly string _name;
    private readonly StringBuilder _errors = new();

    private ChildProcess(Process process, string name)
    {
        _process = process;
        _name = name;
    }

    /// <summary>What the process wrote to standard error so far, for failure messages.</summary>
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

    /// <summary>Starts <paramref name="assembly"/> (a file beside the tests) with <paramref name="arguments"/> under the
    /// host the tests run on; <paramref name="name"/> is what failure messages call it, such as "The game".</summary>
    public static ChildProcess Start(string assembly, string name, IEnumerable<string> arguments)
    {
        var start = new ProcessStartInfo
        {
            FileName = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet",
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, assembly));
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        var process = Process.Start(start) ?? throw new InvalidOperationException($"{name} did not start.");
        var child = new ChildProcess(process, name);
        process.ErrorDataReceived += (_, e) =>
        {
            lock (child._errors)
            {
                child._errors.AppendLine(e.Data);
            }
        };
        process.BeginErrorReadLine();
        return child;
    }

    /// <summary>The next line of output, or null once the process has closed it.</summary>
    public string? ReadLine()
    {
        var line = _process.StandardOutput.ReadLineAsync();
        return line.Wait(Timeout) ? line.Result : throw new TimeoutException($"{_name} printed nothing for {Timeout.TotalSeconds} s. {Errors}");
    }

    /// <summary>Every line up to the end of the output.</summary>
    public List<string> ReadToEnd()
    {
        var lines = new List<string>();
        while (ReadLine() is { } line)
        {
            lines.Add(line);
        }

        return lines;
    }

    public void Send(string line)
    {
        _process.StandardInput.WriteLine(line);
        _process.StandardInput.Flush();
    }

    /// <summary>Ends the process at once. On Unix this is SIGKILL: no handler, no flush, no clean-up runs.</summary>
    public void Kill() => _process.Kill(entireProcessTree: false);

    /// <summary>Sends <paramref name="signal"/> (a POSIX signal number) to the process, as the system would.</summary>
    public void Signal(int signal)
    {
        if (KillWithSignal(_process.Id, signal) != 0)
        {
            throw new InvalidOperationException($"Signal {signal} could not be sent: error {Marshal.GetLastPInvokeError()}.");
        }
    }

    public int WaitForExit()
    {
        if (!_process.WaitForExit(Timeout))
        {
            throw new TimeoutException($"{_name} did not end within {Timeout.TotalSeconds} s. {Errors}");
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
    private static partial int KillWithSignal(int pid, int signal);
}
