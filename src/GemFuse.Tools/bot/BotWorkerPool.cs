using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace GemFuse.Tools.Bot;

/// <summary>
/// Plays games on several worker processes at once. The game keeps its managers in static fields, one board per
/// process, so games run side by side in processes, not threads. Each worker takes the next game when it has answered
/// the last, so a slow level never holds the others back; every game still runs in a fresh host with its own seed, so
/// the results are those of a run in one process, in the same order. A worker that gives no answer for
/// <see cref="DefaultStallTime"/> (stopped, or stuck in its game) is ended; that game is a fault, and a fresh worker
/// plays on.
/// </summary>
public sealed class BotWorkerPool
{
    /// <summary>How long a worker may go without answering before its game counts as stuck: a game takes a second or
    /// two, a worker's start a few more, and a machine under load several times that.</summary>
    public static readonly TimeSpan DefaultStallTime = TimeSpan.FromMinutes(2);

    /// <summary>The memory one worker process is counted at: they take 40 to 82 MB each, and more of them than the
    /// machine holds are killed by the system without a word.</summary>
    public const long BytesPerWorker = 128L * 1024 * 1024;

    private const int KeptErrorChars = 2_000;

    private readonly BotWorkerLaunch _launch;
    private readonly string _contentDirectory;
    private readonly int _jobs;
    private readonly TimeSpan _stallTime;

    /// <param name="launch">How to start a worker.</param>
    /// <param name="contentDirectory">The content folder whose tuning the workers play with.</param>
    /// <param name="jobs">Worker processes, at least 1.</param>
    /// <param name="stallTime">How long a worker may go without answering; none is <see cref="DefaultStallTime"/>.</param>
    public BotWorkerPool(BotWorkerLaunch launch, string contentDirectory, int jobs, TimeSpan? stallTime = null)
    {
        ArgumentNullException.ThrowIfNull(launch);
        ArgumentNullException.ThrowIfNull(contentDirectory);
        ArgumentOutOfRangeException.ThrowIfLessThan(jobs, 1);
        _launch = launch;
        _contentDirectory = contentDirectory;
        _jobs = jobs;
        _stallTime = stallTime ?? DefaultStallTime;
    }

    /// <summary>The most worker processes <paramref name="memoryBytes"/> of memory hold, at least one.</summary>
    public static int MaxJobs(long memoryBytes) => (int)Math.Clamp(memoryBytes / BytesPerWorker, 1, int.MaxValue);

    /// <summary>Plays every request; <paramref name="done"/> hears of each game as it ends, one call at a time.</summary>
    /// <returns>The games, in the order of the requests.</returns>
    public BotGame[] Play(IReadOnlyList<BotGameRequest> requests, Action<int, BotGame>? done = null)
    {
        ArgumentNullException.ThrowIfNull(requests);
        var results = new BotGame?[requests.Count];
        var next = -1;
        var gate = new object();
        string? lastTrouble = null;

        void Finish(int index, BotGame game)
        {
            lock (gate)
            {
                results[index] = game;
                done?.Invoke(index, game);
            }
        }

        void Work()
        {
            // A stuck worker was ended in its game: the next worker takes the games that are left.
            string? trouble;
            bool stalled;
            do
            {
                trouble = Serve(requests, ref next, Finish, out stalled);
            }
            while (stalled);

            if (trouble is not null)
            {
                lock (gate)
                {
                    lastTrouble = trouble;
                }
            }
        }

        var threads = Enumerable.Range(0, Math.Min(_jobs, Math.Max(1, requests.Count)))
            .Select(_ => new Thread(Work) { IsBackground = true, Name = "bot worker" })
            .ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());

        // Games no worker was left to take (every worker failed) are reported, not lost.
        for (var i = 0; i < results.Length; i++)
        {
            if (results[i] is null)
            {
                Finish(i, new BotGame(false, 0, 0, [$"no worker process was left to play it: {lastTrouble ?? "unknown"}"]));
            }
        }

        return [.. results.Select(r => r!)];
    }

    /// <summary>One worker's loop; returns what ended it early, if anything did, and whether that was a game in
    /// which the worker gave no answer.</summary>
    private string? Serve(IReadOnlyList<BotGameRequest> requests, ref int next, Action<int, BotGame> finish, out bool stalled)
    {
        stalled = false;
        var start = new ProcessStartInfo(_launch.FileName)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            StandardInputEncoding = new UTF8Encoding(false),
            StandardOutputEncoding = Encoding.UTF8,
        };
        foreach (var argument in _launch.Arguments)
        {
            start.ArgumentList.Add(argument);
        }

        start.ArgumentList.Add("--content");
        start.ArgumentList.Add(_contentDirectory);

        Process process;
        try
        {
            process = Process.Start(start) ?? throw new InvalidOperationException("the process did not start");
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return $"could not start {_launch.FileName}: {ex.Message}";
        }

        var errors = new StringBuilder();
        process.ErrorDataReceived += (_, e) =>
        {
            lock (errors)
            {
                if (e.Data is not null && errors.Length < KeptErrorChars)
                {
                    errors.Append(e.Data).Append(' ');
                }
            }
        };
        process.BeginErrorReadLine();
        using (process)
        {
            try
            {
                while (true)
                {
                    var index = Interlocked.Increment(ref next);
                    if (index >= requests.Count)
                    {
                        break;
                    }

                    string? answer;
                    try
                    {
                        process.StandardInput.WriteLine(BotWireFormat.WriteRequest(requests[index]));
                        process.StandardInput.Flush();
                        var reading = process.StandardOutput.ReadLineAsync();
                        if (!reading.Wait(_stallTime))
                        {
                            process.Kill(entireProcessTree: true);
                            stalled = true;
                            var seconds = _stallTime.TotalSeconds.ToString("0.#", CultureInfo.InvariantCulture);
                            finish(index, new BotGame(false, 0, 0, [$"the worker process gave no answer for {seconds} s in the game and was ended"]));
                            return $"a worker process gave no answer for {seconds} s";
                        }

                        answer = reading.Result;
                    }
                    catch (Exception ex) when (ex is IOException or AggregateException)
                    {
                        answer = null;
                    }

                    if (answer is null)
                    {
                        if (process.WaitForExit(5_000))
                        {
                            // The timed wait leaves the error stream's last lines in flight; this one drains them.
                            process.WaitForExit();
                        }

                        var trouble = Ended(process, errors);
                        finish(index, new BotGame(false, 0, 0, [trouble]));
                        return trouble;
                    }

                    BotGame game;
                    try
                    {
                        game = BotWireFormat.ReadResult(answer);
                    }
                    catch (FormatException ex)
                    {
                        game = new BotGame(false, 0, 0, [$"the worker process answered what is no result ({ex.Message}): {answer}"]);
                    }

                    finish(index, game);
                }
            }
            finally
            {
                try
                {
                    process.StandardInput.Close();
                }
                catch (IOException)
                {
                    // The worker is gone already.
                }

                if (!process.WaitForExit(10_000))
                {
                    process.Kill();
                }
            }
        }

        return null;
    }

    private static string Ended(Process process, StringBuilder errors)
    {
        var code = process.HasExited ? process.ExitCode.ToString(CultureInfo.InvariantCulture) : "none yet";
        string said;
        lock (errors)
        {
            said = errors.ToString().Trim();
        }

        return $"the worker process ended in the game (exit code {code}){(said.Length > 0 ? ": " + said : string.Empty)}";
    }
}
