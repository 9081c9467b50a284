/*
 * Fixes the order in which StateHandler calls its states and tells its listeners. RecordingState
 * and the listeners attached by Observed write to one shared log, so a single list shows how state
 * calls and events interleave. Next finishes the current state, then begins the one at the front
 * of the queue, or reports that the queue is empty and returns null. The tests empty the log
 * between steps with Drain so that each expectation covers one call. No game host is involved.
 */
using Core.StateModule.Core;
using Core.StateModule.Models;

namespace GemFuse.Game.Tests.Core.State;

public sealed class StateHandlerTests
{
    [Fact]
    public void Next_completes_the_current_state_and_begins_the_next_until_the_queue_runs_dry()
    {
        var log = new List<string>();
        var a = new RecordingState("a", log);
        var b = new RecordingState("b", log);
        using var handler = Observed(new StateHandler(), log);

        Assert.Same(handler, handler.AddState(a).AddState(b));

        Assert.Same(a, handler.Next());
        Assert.Equal(["a begins", "started a"], Drain(log));

        Assert.Same(b, handler.Next());
        // The old state is completed and announced before the new one begins, so two states are
        // not active at once. Each state is called before its event, so a listener hears about
        // work that is already done.
        Assert.Equal(["a completes", "completed a", "b begins", "started b"], Drain(log));

        Assert.Null(handler.Next());
        Assert.Equal(["b completes", "completed b", "emptied"], Drain(log));
        // Running dry does not clear the current state: b is finished, yet it is still returned.
        Assert.Same(b, handler.GetCurrentState());

        // A state that has completed stays current but is not completed a second time.
        Assert.Null(handler.Next());
        Assert.Equal(["emptied"], Drain(log));

        var c = new RecordingState("c", log);
        Assert.Same(c, handler.AddState(c).Next());
        Assert.Equal(["c begins", "started c"], Drain(log));
    }

    [Fact]
    public void Next_after_a_state_was_completed_by_hand_still_tells_the_completed_listeners_once()
    {
        var log = new List<string>();
        var a = new RecordingState("a", log);
        var b = new RecordingState("b", log);
        using var handler = Observed(new StateHandler(), log);
        handler.AddState(a).AddState(b).Next();
        Drain(log);

        // Completing by hand calls the state but tells no listener. The announcement is held back
        // until the following Next, which must not call Complete again.
        handler.CompleteCurrentState();
        Assert.Equal(["a completes"], Drain(log));

        Assert.Same(b, handler.Next());
        Assert.Equal(["completed a", "b begins", "started b"], Drain(log));

        handler.CompleteCurrentState();
        Assert.Null(handler.Next());
        Assert.Null(handler.Next());
        // The log was last drained before b was completed by hand, so this covers three calls: the
        // completion, then a Next that announces b and the empty queue, then a Next that has just
        // the empty queue left to report.
        Assert.Equal(["b completes", "completed b", "emptied", "emptied"], log);
    }

    [Fact]
    public void Next_on_a_new_handler_with_nothing_queued_only_tells_that_the_queue_is_empty()
    {
        var log = new List<string>();
        using var handler = Observed(new StateHandler(), log);

        Assert.Null(handler.Next());

        Assert.Equal(["emptied"], log);
        Assert.Null(handler.GetCurrentState());
    }

    [Fact]
    public void Listeners_are_told_in_subscription_order_and_not_after_removal()
    {
        var told = new List<string>();
        using var handler = new StateHandler();
        // Kept in a variable because removal needs an equal delegate; a second lambda with the
        // same text would not match.
        Action<IState> first = _ => told.Add("first");
        handler.OnNewStateStartedEvent += first;
        handler.OnNewStateStartedEvent += _ => told.Add("second");
        handler.OnNewStateStartedEvent += _ => told.Add("third");

        handler.AddState(new RecordingState("a", [])).Next();
        handler.OnNewStateStartedEvent -= first;
        handler.AddState(new RecordingState("b", [])).Next();

        Assert.Equal(["first", "second", "third", "second", "third"], told);
    }

    [Fact]
    public void Listeners_subscribed_from_many_threads_at_once_are_all_kept()
    {
        const int threads = 8;
        const int perThread = 500;
        using var handler = new StateHandler();
        var told = 0;
        // The barrier releases the threads together so that their subscriptions overlap. If adding
        // a listener were a plain read and write, some would be lost and the total would fall
        // below 8 * 500 = 4000.
        using var start = new Barrier(threads);

        var subscribers = Enumerable.Range(0, threads).Select(_ => new Thread(() =>
        {
            start.SignalAndWait();
            for (var i = 0; i < perThread; i++)
            {
                // The plain increment needs no lock: the listeners run inside the one Next call
                // below, on the test's own thread, after the subscribers have been joined.
                handler.OnStateQueueEmptiedEvent += () => told++;
            }
        })).ToList();
        subscribers.ForEach(t => t.Start());
        Assert.All(subscribers, t => Assert.True(t.Join(TimeSpan.FromSeconds(10))));

        handler.Next();

        Assert.Equal(threads * perThread, told);
    }

    [Fact]
    public void PeekNextState_shows_the_front_without_taking_it_and_fails_on_an_empty_queue()
    {
        using var handler = new StateHandler();
        Assert.Throws<InvalidOperationException>(() => handler.PeekNextState());

        var a = new RecordingState("a", []);
        handler.AddState(a).AddState(new RecordingState("b", []));

        Assert.Same(a, handler.PeekNextState());
        // Next returns the same state that was peeked, so peeking did not move the queue on.
        Assert.Same(a, handler.Next());
    }

    [Fact]
    public void Dispose_empties_the_queue_and_drops_every_listener()
    {
        var log = new List<string>();
        var handler = Observed(new StateHandler(), log);
        handler.AddState(new RecordingState("a", log));

        handler.Dispose();

        // Null shows that the queued state is gone, and the empty log shows that the listener for
        // an empty queue is gone too, since this call would otherwise have added "emptied".
        Assert.Null(handler.Next());
        Assert.Empty(log);
    }

    [Fact]
    public void A_missing_state_is_an_argument_error_naming_it()
    {
        using var handler = new StateHandler();
        Assert.Equal("state", Assert.Throws<ArgumentNullException>(() => handler.AddState(null!)).ParamName);
    }

    private static StateHandler Observed(StateHandler handler, List<string> log)
    {
        handler.OnNewStateStartedEvent += s => log.Add($"started {s}");
        handler.OnStateCompletedEvent += s => log.Add($"completed {s}");
        handler.OnStateQueueEmptiedEvent += () => log.Add("emptied");
        return handler;
    }

    /// <summary>
    /// Copies the entries before clearing, because the states and listeners keep writing to the
    /// same list object.
    /// </summary>
    private static List<string> Drain(List<string> log)
    {
        var drained = log.ToList();
        log.Clear();
        return drained;
    }

    private sealed class RecordingState(string name, List<string> log) : IState
    {
        public void Begin() => log.Add($"{name} begins");

        public void Complete() => log.Add($"{name} completes");

        public override string ToString() => name;
    }
}
