/*
 * Checks the background worker behind JobScheduler: the order of jobs, what happens to a failing
 * job, and how the scheduler shuts down. Jobs run on another thread, so the tests meet them
 * through events and countdowns, with a time limit that turns a hang into a failure. A failure
 * goes to the JobFailed listener if there is one, otherwise to the log of the host that was
 * current when the scheduler was created. Dispose waits for a running job, which decides how the
 * disposal tests are arranged.
 */
using Core.Threading;
using GemFuse.Engine;
using GemFuse.Engine.Logging;

namespace GemFuse.Game.Tests.Core.Threading;

[Collection(CurrentHostCollection.Name)]
public sealed class JobSchedulerTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(10);

    [Fact]
    public void Jobs_run_in_queue_order_on_one_background_worker_thread()
    {
        const int jobs = 50;
        // Neither activated here nor started later by the test, so scheduling a job has to be
        // enough to get the worker going.
        using var scheduler = new JobScheduler(activateOnStart: false);
        var ran = new List<(int Index, int Thread, bool Background)>();
        using var done = new CountdownEvent(jobs);

        for (var i = 0; i < jobs; i++)
        {
            // The loop variable is shared by all the lambdas, so each job needs its own copy or it
            // could record a later index.
            var index = i;
            scheduler.ScheduleJob(() =>
            {
                // The list has no lock: one worker fills it, and the test reads it after the
                // countdown reaches zero. The entry must therefore be added before the signal.
                ran.Add((index, Environment.CurrentManagedThreadId, Thread.CurrentThread.IsBackground));
                done.Signal();
            });
        }

        Assert.True(done.Wait(Timeout));
        Assert.Equal(Enumerable.Range(0, jobs), ran.Select(r => r.Index));
        var worker = Assert.Single(ran.Select(r => r.Thread).Distinct());
        Assert.NotEqual(Environment.CurrentManagedThreadId, worker);
        Assert.All(ran, r => Assert.True(r.Background));
    }

    [Fact]
    public void Jobs_queued_and_not_started_when_the_scheduler_is_disposed_never_run()
    {
        var scheduler = new JobScheduler(true);
        using var firstStarted = new ManualResetEventSlim();
        using var gate = new ManualResetEventSlim();
        var secondRan = false;
        // Holds the worker inside the first job, so the second is certain to be still queued when
        // disposal begins.
        scheduler.ScheduleJob(() =>
        {
            firstStarted.Set();
            gate.Wait(Timeout);
        });
        Assert.True(firstStarted.Wait(Timeout));
        scheduler.ScheduleJob(() => secondRan = true);

        // Dispose waits for the running job, which waits for the gate: dispose from another thread, open the gate once
        // the scheduler has stopped taking jobs, and the worker has ended when Dispose returns.
        var disposer = new Thread(scheduler.Dispose);
        disposer.Start();
        Assert.True(SpinWait.SpinUntil(() => !scheduler.isEnabled, Timeout));
        gate.Set();

        Assert.True(disposer.Join(Timeout));
        Assert.False(secondRan);
    }

    [Fact]
    public void A_failing_job_is_reported_and_the_worker_goes_on()
    {
        using var scheduler = new JobScheduler(true);
        var failure = new InvalidOperationException("boom");
        Exception? reported = null;
        var reportThread = 0;
        scheduler.JobFailed += ex =>
        {
            reported = ex;
            reportThread = Environment.CurrentManagedThreadId;
        };
        using var nextRan = new ManualResetEventSlim();
        var workerThread = 0;

        scheduler.ScheduleJob(() => throw failure);
        scheduler.ScheduleJob(() =>
        {
            workerThread = Environment.CurrentManagedThreadId;
            nextRan.Set();
        });

        Assert.True(nextRan.Wait(Timeout));
        // The reporting is finished before the worker takes the next job, so once nextRan is set,
        // both the exception and its thread have been recorded.
        Assert.Same(failure, reported);
        Assert.Equal(workerThread, reportThread);
    }

    [Fact]
    public void A_failing_job_without_a_failure_listener_is_written_to_the_creating_hosts_log()
    {
        var log = new GameLog();
        // Must come before the scheduler, which is not passed a host and takes the one that is
        // current.
        using var host = new GameHost(new GameHostOptions { Log = log });
        using var scheduler = new JobScheduler(true);
        using var nextRan = new ManualResetEventSlim();

        scheduler.ScheduleJob(() => throw new InvalidOperationException("boom"));
        scheduler.ScheduleJob(nextRan.Set);

        Assert.True(nextRan.Wait(Timeout));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error
            && e.Message.StartsWith("A background job failed", StringComparison.Ordinal)
            && e.Message.Contains("boom", StringComparison.Ordinal));
    }

    [Fact]
    public void A_job_can_dispose_its_own_scheduler()
    {
        var scheduler = new JobScheduler(true);
        using var disposed = new ManualResetEventSlim();

        scheduler.ScheduleJob(() =>
        {
            // Here the worker itself calls Dispose. Waiting for the running job would mean waiting
            // for itself, so the event would not be set within the time limit.
            scheduler.Dispose();
            disposed.Set();
        });

        Assert.True(disposed.Wait(Timeout));
        Assert.Throws<ObjectDisposedException>(() => scheduler.ScheduleJob(() => { }));
    }

    [Fact]
    public void Scheduling_a_missing_job_or_after_disposal_is_a_clear_error()
    {
        var scheduler = new JobScheduler(true);
        Assert.Equal("action", Assert.Throws<ArgumentNullException>(() => scheduler.ScheduleJob(null!)).ParamName);

        scheduler.Dispose();
        // A repeated Dispose must do nothing; an exception here would fail the test.
        scheduler.Dispose();

        Assert.Throws<ObjectDisposedException>(() => scheduler.ScheduleJob(() => { }));
        Assert.Throws<ObjectDisposedException>(scheduler.StartProcessingJobs);
    }
}
