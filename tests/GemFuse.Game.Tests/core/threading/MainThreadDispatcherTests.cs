/*
 * Checks that MainThreadDispatcher carries actions from other threads to the thread that steps the
 * host. Dispatch puts an action in a queue, and a step of the host runs the queue in order if the
 * dispatcher is enabled. The tests queue work, step one frame and compare what ran. They also
 * cover what becomes of the queue when an action fails, when the dispatcher is destroyed and when
 * a duplicate removes itself.
 */
using Core.Threading;
using GemFuse.Engine;
using GemFuse.Engine.Logging;
using GemFuse.Engine.Scenes;

namespace GemFuse.Game.Tests.Core.Threading;

[Collection(CurrentHostCollection.Name)]
public sealed class MainThreadDispatcherTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(10);

    [Fact]
    public void Actions_dispatched_from_a_background_thread_run_on_the_main_thread_in_order_in_the_next_frame()
    {
        using var host = CoreTestHost.Create();
        // Fetched on the main thread before the other thread starts, so that the background work
        // uses Dispatch alone and does not create the component.
        var dispatcher = MainThreadDispatcher.Instance;
        var mainThread = Environment.CurrentManagedThreadId;
        var ran = new List<(int Index, int Thread)>();

        RunOnThread(() =>
        {
            for (var i = 0; i < 3; i++)
            {
                var index = i;
                dispatcher.Dispatch(() => ran.Add((index, Environment.CurrentManagedThreadId)));
            }
        });
        // The background thread has ended by now, so an empty list shows that Dispatch queues the
        // action and does not run it on the calling thread.
        Assert.Empty(ran);

        host.Step(CoreTestHost.Frame);

        Assert.Equal([(0, mainThread), (1, mainThread), (2, mainThread)], ran);
    }

    [Fact]
    public void Dispatches_from_many_threads_at_once_all_run_each_in_its_threads_order()
    {
        const int threads = 4;
        const int perThread = 500;
        using var host = CoreTestHost.Create();
        var dispatcher = MainThreadDispatcher.Instance;
        // One list per thread, because the order between threads is left open; what must hold is
        // that each thread's own 0 to 499 arrive complete and in sequence.
        var ran = Enumerable.Range(0, threads).Select(_ => new List<int>()).ToArray();
        using var start = new Barrier(threads);

        var workers = Enumerable.Range(0, threads).Select(t => new Thread(() =>
        {
            start.SignalAndWait();
            for (var i = 0; i < perThread; i++)
            {
                var index = i;
                dispatcher.Dispatch(() => ran[t].Add(index));
            }
        })).ToList();
        workers.ForEach(w => w.Start());
        Assert.All(workers, w => Assert.True(w.Join(Timeout)));

        host.Step(CoreTestHost.Frame);

        Assert.All(ran, list => Assert.Equal(Enumerable.Range(0, perThread), list));
    }

    [Fact]
    public void An_action_dispatched_by_an_action_runs_in_the_same_pass_after_those_queued_before_it()
    {
        using var host = CoreTestHost.Create();
        var dispatcher = MainThreadDispatcher.Instance;
        var ran = new List<string>();

        dispatcher.Dispatch(() =>
        {
            ran.Add("a");
            // When this is queued, "b" is already waiting, so "c" lands behind it. A single step
            // runs all three, so the pass goes on until the queue is empty and not just through
            // what it held at the start.
            dispatcher.Dispatch(() => ran.Add("c"));
        });
        dispatcher.Dispatch(() => ran.Add("b"));
        host.Step(CoreTestHost.Frame);

        Assert.Equal(["a", "b", "c"], ran);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_failing_action_ends_the_pass_releases_the_lock_and_leaves_the_rest_for_the_next_frame(bool rethrow)
    {
        var log = new GameLog();
        // With rethrow on, the exception comes out of Step; with it off, Step returns and the
        // error is in the log. The state of the queue afterwards must be the same either way.
        using var host = new GameHost(new GameHostOptions { RethrowExceptions = rethrow, Log = log });
        var dispatcher = MainThreadDispatcher.Instance;
        var ran = new List<string>();
        dispatcher.Dispatch(() => ran.Add("before"));
        dispatcher.Dispatch(() => throw new InvalidOperationException("boom"));
        dispatcher.Dispatch(() => ran.Add("after"));

        if (rethrow)
        {
            Assert.Equal("boom", Assert.Throws<InvalidOperationException>(() => host.Step(CoreTestHost.Frame)).Message);
        }
        else
        {
            host.Step(CoreTestHost.Frame);
            Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("boom", StringComparison.Ordinal));
        }

        Assert.Equal(["before"], ran);

        // Another thread can still get at the queue.
        RunOnThread(() => dispatcher.Dispatch(() => ran.Add("from another thread")));
        host.Step(CoreTestHost.Frame);

        // The failed action was taken off the queue before it ran, so it does not fail again, and
        // "after" keeps its place ahead of the later arrival.
        Assert.Equal(["before", "after", "from another thread"], ran);
    }

    [Fact]
    public void Destroying_the_dispatcher_drops_the_queued_actions()
    {
        using var host = CoreTestHost.Create();
        var dispatcher = MainThreadDispatcher.Instance;
        host.Step(CoreTestHost.Frame);
        var ran = new List<string>();

        // Disabled, it does not run the queue before its destruction takes effect at the end of the frame.
        dispatcher.Enabled = false;
        dispatcher.Dispatch(() => ran.Add("dropped"));
        host.Scenes.Destroy(dispatcher.GameObject);
        host.Step(CoreTestHost.Frame);

        var replacement = MainThreadDispatcher.Instance;
        replacement.Dispatch(() => ran.Add("kept"));
        host.Step(CoreTestHost.Frame);

        Assert.NotSame(dispatcher, replacement);
        // The replacement runs its own action but not "dropped", so the old queue did not pass to
        // the next instance.
        Assert.Equal(["kept"], ran);
    }

    [Fact]
    public void A_duplicate_dispatcher_removing_itself_keeps_the_queued_actions()
    {
        using var host = CoreTestHost.Create();
        var dispatcher = MainThreadDispatcher.Instance;
        host.Step(CoreTestHost.Frame);
        var ran = new List<string>();
        // Switched off so that the action is still waiting while the duplicate comes and goes;
        // otherwise the first step would run it and the test would show nothing.
        dispatcher.Enabled = false;
        dispatcher.Dispatch(() => ran.Add("kept"));

        // The duplicate is destroyed as well, but its end must not clear the queue as the end of
        // the real instance does.
        var duplicate = new GameObject(host, "duplicate").AddComponent<MainThreadDispatcher>();
        host.Step(CoreTestHost.Frame);
        dispatcher.Enabled = true;
        host.Step(CoreTestHost.Frame);

        Assert.False(duplicate.IsAlive);
        Assert.Equal(["kept"], ran);
    }

    [Fact]
    public void A_missing_action_is_an_argument_error_naming_it()
    {
        using var host = CoreTestHost.Create();
        var error = Assert.Throws<ArgumentNullException>(() => MainThreadDispatcher.Instance.Dispatch(null!));
        Assert.Equal("action", error.ParamName);
    }

    /// <summary>
    /// Joins before returning, so the caller can rely on the work being finished, not merely
    /// started.
    /// </summary>
    private static void RunOnThread(Action work)
    {
        var thread = new Thread(() => work());
        thread.Start();
        Assert.True(thread.Join(Timeout));
    }
}
