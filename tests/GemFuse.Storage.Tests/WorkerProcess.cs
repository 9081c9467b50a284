using System.Diagnostics;
using System.Text;

namespace GemFuse.Storage.Tests;

/// <summary>
/// The storage worker run as a process of its own, so it can be killed as the game would be. Every wait on it has a
/// timeout; a worker still running at the end is killed.
/// </summary>
internal sealed class WorkerProcess : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    private readonly Process _process;
    private readonly StringBuilder _errors = new();

    private WorkerProcess(Process process) => _process = process;

    /// <summary>What the worker wrote to standard error so far, for failure messages.</summary>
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

    public static WorkerProcess Start(params string[] arguments)
    {
        var start = new ProcessStartInfo
        {
            // The host the tests run under also runs the worker, which lies beside the tests.
            FileName = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet",
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "GemFuse.StorageWorker.dll"));
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        var process = Process.Start(start) ?? throw new InvalidOperationException("The storage worker did not start.");
        var worker = new WorkerProcess(process);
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

    /// <summary>The next line of output, or null once the worker has closed it.</summary>
    public string? ReadLine()
    {
        var line = _process.StandardOutput.ReadLineAsync();
        return line.Wait(Timeout) ? line.Result : throw new TimeoutException($"The storage worker printed nothing for {Timeout.TotalSeconds} s. {Errors}");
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

    /// <summary>Ends the worker at once. On Unix this is SIGKILL: no handler, no flush, no clean-up runs.</summary>
    public void Kill() => _process.Kill(entireProcessTree: false);

    public int WaitForExit()
    {
        if (!_process.WaitForExit(Timeout))
        {
            throw new TimeoutException($"The storage worker did not end within {Timeout.TotalSeconds} s. {Errors}");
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
}
