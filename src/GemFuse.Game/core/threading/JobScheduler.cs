using System.Diagnostics.CodeAnalysis;
using GemFuse.Engine;
using GemFuse.Engine.Logging;

namespace Core.Threading;

/// <summary>
/// Runs queued jobs in the background on one worker thread of its own, one at a time, in queue order. The worker
/// starts at construction and stops at <see cref="Dispose"/>. A job that throws does not stop the worker: the
/// failure goes to <see cref="JobFailed"/>, or, with no listener, to the log of the host that was current on the
/// thread that created the scheduler.
/// </summary>
public sealed class JobScheduler : IDisposable
{
    /// <summary>How long <see cref="Dispose"/> waits for a job that is running to end.</summary>
    public static readonly TimeSpan StopTimeout = TimeSpan.FromSeconds(1);

    // Guards the queue, the disposed flag and the worker's idle wait.
    private readonly Queue<Action> _scheduledJobs = new();
    private Thread? _jobThread;

    /// <summary>The worker keeps running while this is true.</summary>
    public volatile bool isEnabled;

    /// <summary>Milliseconds the worker pauses after it has emptied the queue.</summary>
    public int threadSleepTime;

    private readonly GameLog? _log;
    private bool _disposed;

    /// <summary>Sets the defaults and starts the worker.</summary>
    /// <param name="activateOnStart">Accepted for compatibility and not consulted: the worker always starts.</param>
    public JobScheduler(bool activateOnStart)
    {
        isEnabled = true;
        threadSleepTime = 10;
        _log = GameHost.Current?.Log;
        StartProcessingJobs();
    }

    /// <summary>Raised on the worker thread with the exception of each job that failed.</summary>
    public event Action<Exception>? JobFailed;

    /// <summary>Starts a worker unless one is running already, so jobs never run on two threads.</summary>
    /// <exception cref="ObjectDisposedException">The scheduler is disposed.</exception>
    public void StartProcessingJobs()
    {
        lock (_scheduledJobs)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            if (_jobThread is { IsAlive: true })
            {
                return;
            }

            _jobThread = new Thread(ProcessJobs) { IsBackground = true, Name = "Job scheduler" };
            _jobThread.Start();
        }
    }

    /// <summary>Queues <paramref name="action"/> for the worker. Thread-safe.</summary>
    /// <exception cref="ArgumentNullException">The action is missing.</exception>
    /// <exception cref="ObjectDisposedException">The scheduler is disposed.</exception>
    public void ScheduleJob(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        lock (_scheduledJobs)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            _scheduledJobs.Enqueue(action);
        }
    }

    /// <summary>
    /// Drops the jobs that have not started and stops the worker: no job starts after this call. Waits up to
    /// <see cref="StopTimeout"/> for a running job to end (not when called from a job). Safe to call twice.
    /// </summary>
    public void Dispose()
    {
        lock (_scheduledJobs)
        {
            _disposed = true;
            isEnabled = false;
            _scheduledJobs.Clear();
            Monitor.PulseAll(_scheduledJobs);
        }

        var worker = _jobThread;
        if (worker is not null && worker != Thread.CurrentThread)
        {
            worker.Join(StopTimeout);
        }
    }

    private void ProcessJobs()
    {
        while (isEnabled)
        {
            while (TryTakeJob(out var job))
            {
                Run(job);
            }

            lock (_scheduledJobs)
            {
                if (isEnabled)
                {
                    // The worker's idle pause, never on the main thread; a timed wait on the lock lets Dispose cut it short.
                    Monitor.Wait(_scheduledJobs, TimeSpan.FromMilliseconds(Math.Max(0, threadSleepTime)));
                }
            }
        }
    }

    private bool TryTakeJob([NotNullWhen(true)] out Action? job)
    {
        lock (_scheduledJobs)
        {
            // Checked under the lock Dispose takes, so a job still queued when Dispose runs never starts.
            job = null;
            return isEnabled && _scheduledJobs.TryDequeue(out job);
        }
    }

    private void Run(Action job)
    {
        try
        {
            job();
        }
        catch (Exception ex)
        {
            Report(ex);
        }
    }

    private void Report(Exception failure)
    {
        var listeners = JobFailed;
        if (listeners is null)
        {
            _log?.Exception(failure, "A background job failed");
            return;
        }

        try
        {
            listeners(failure);
        }
        catch (Exception ex)
        {
            _log?.Exception(ex, "A background job failure listener failed");
        }
    }
}
