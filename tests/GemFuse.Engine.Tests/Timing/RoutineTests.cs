using System.Collections;
using GemFuse.Engine.Scenes;
using GemFuse.Engine.Timing;

namespace GemFuse.Engine.Tests.Timing;

public sealed class RoutineTests
{
    private const float Frame = TestHost.Frame;

    /// <summary>
    /// The caller owns the returned host and has to dispose of it.
    /// </summary>
    private static (GameHost Host, RoutineProbe Probe) Setup()
    {
        var host = TestHost.Create();
        var probe = new GameObject(host, "Probe").AddComponent<RoutineProbe>();
        return (host, probe);
    }

    [Theory]
    // Started before frame 1 at time 0; a wait of s game seconds resumes in the first frame whose time reaches s.
    [InlineData(0.1f, 6)]
    [InlineData(0.5f, 30)]
    [InlineData(0.001f, 1)]
    [InlineData(0f, 1)]
    public void A_game_time_wait_resumes_on_the_first_frame_that_reaches_it(float seconds, int expectedFrame)
    {
        var (host, probe) = Setup();
        using var _ = host;
        probe.StartRoutine(probe.Waits(new WaitForSeconds(seconds), "done"));
        // Three frames more than needed, so that a second resumption would also land in the
        // journal.
        host.RunFrames(expectedFrame + 3, Frame);
        Assert.Equal([$"done@{expectedFrame}"], probe.Journal);
    }

    [Fact]
    public void Yielding_null_resumes_once_per_frame_starting_next_frame()
    {
        var (host, probe) = Setup();
        using var _ = host;
        // One frame passes first, so the routine starts in frame 1 and its first tick comes in
        // frame 2. Waits yields before it marks, so the start itself leaves no entry.
        host.Step(Frame);
        probe.StartRoutine(probe.Waits(null, "tick", repeats: 3));
        host.RunFrames(5, Frame);
        Assert.Equal(["tick@2", "tick@3", "tick@4"], probe.Journal);
    }

    [Fact]
    public void A_real_time_wait_ignores_the_time_scale_and_a_game_time_wait_does_not()
    {
        var (host, probe) = Setup();
        using var _ = host;
        // At scale 0 game time stands still, so the game-time wait never ends, while one real
        // second is over at frame 60.
        host.Time.TimeScale = 0f;
        probe.StartRoutine(probe.Waits(new WaitForSecondsRealtime(1f), "real"));
        probe.StartRoutine(probe.Waits(new WaitForSeconds(1f), "game"));
        host.RunFrames(61, Frame);
        Assert.Equal(["real@60"], probe.Journal);
    }

    [Fact]
    public void End_of_frame_waits_resume_after_late_update_in_the_same_frame()
    {
        var (host, probe) = Setup();
        using var _ = host;
        IEnumerator Body()
        {
            yield return WaitForEndOfFrame.Instance;
            probe.Mark("end");
        }

        host.Step(Frame);
        // Started between frames 1 and 2, the wait ends with frame 2, while the frame count still
        // reads 2.
        probe.StartRoutine(Body());
        host.Step(Frame);
        Assert.Equal(["end@2"], probe.Journal);
    }

    [Fact]
    public void A_routine_runs_at_once_up_to_its_first_wait_and_nested_routines_run_in_place()
    {
        var (host, probe) = Setup();
        using var _ = host;
        IEnumerator Inner()
        {
            probe.Mark("inner-start");
            yield return new WaitForSeconds(0.05f);
            probe.Mark("inner-end");
        }

        IEnumerator Outer()
        {
            probe.Mark("outer-start");
            yield return Inner();
            probe.Mark("outer-end");
        }

        probe.StartRoutine(Outer());
        // No frame has run yet: StartRoutine itself carries the outer body into the inner one and
        // up to its first real wait.
        Assert.Equal(["outer-start@0", "inner-start@0"], probe.Journal);
        host.RunFrames(4, Frame);
        // 0.05 s are three frames. The outer body goes on in the frame in which the inner one
        // ends, not one later.
        Assert.Equal(["outer-start@0", "inner-start@0", "inner-end@3", "outer-end@3"], probe.Journal);
    }

    [Fact]
    public void Yielding_a_routine_waits_for_it_to_end()
    {
        var (host, probe) = Setup();
        using var _ = host;
        var first = probe.StartRoutine(probe.Waits(new WaitForSeconds(0.1f), "first"));
        IEnumerator Second()
        {
            // Yielding the handle waits for the routine already running and does not start it
            // again. Its 0.1 s end at frame 6, and the waiting body resumes in that same frame.
            yield return first;
            probe.Mark("second");
        }

        probe.StartRoutine(Second());
        host.RunFrames(8, Frame);
        Assert.Equal(["first@6", "second@6"], probe.Journal);
    }

    [Fact]
    public void Routines_stop_with_their_owner_destroyed_or_deactivated_and_when_stopped()
    {
        var (host, probe) = Setup();
        using var _ = host;
        var other = new GameObject(host, "Other").AddComponent<RoutineProbe>();
        var third = new GameObject(host, "Third").AddComponent<RoutineProbe>();
        probe.StartRoutine(probe.Waits(null, "destroyed", repeats: 10));
        other.StartRoutine(other.Waits(null, "deactivated", repeats: 10));
        var stopped = third.StartRoutine(third.Waits(null, "stopped", repeats: 10));
        // One frame runs before the three endings, so each journal has an entry to show that its
        // routine was alive.
        host.Step(Frame);

        host.Scenes.Destroy(probe.GameObject);
        other.GameObject.SetActive(false);
        third.StopRoutine(stopped);
        host.RunFrames(3, Frame);

        // Destruction takes effect at the end of the next frame; deactivation and stopping act at once.
        Assert.Equal(["destroyed@1", "destroyed@2"], probe.Journal);
        Assert.Equal(["deactivated@1"], other.Journal);
        Assert.Equal(["stopped@1"], third.Journal);
        Assert.False(stopped.IsRunning);
        // The ended routines must also have left the runner, not just fallen silent.
        Assert.Equal(0, host.Routines.RunningCount);
    }

    [Fact]
    public void Delayed_calls_run_once_after_their_delay_survive_deactivation_and_can_be_cancelled()
    {
        var (host, probe) = Setup();
        using var _ = host;
        probe.Invoke(() => probe.Mark("a"), 0.2f);
        probe.Invoke(() => probe.Mark("b"), 0.5f);
        // A local function is used because it is turned into a delegate twice, for Invoke and for
        // CancelInvoke. The two delegates are equal, having the same method and target, so the
        // call is found; two separate lambdas would not match.
        void Cancelled() => probe.Mark("never");
        probe.Invoke(Cancelled, 0.1f);
        probe.CancelInvoke(Cancelled);
        // Deactivating the object ends its routines but must leave the delayed calls pending: 0.2
        // s and 0.5 s still come due at frames 12 and 30.
        probe.GameObject.SetActive(false);

        host.RunFrames(40, Frame);

        Assert.Equal(["a@12", "b@30"], probe.Journal);
    }

    [Fact]
    public void Delayed_calls_made_after_earlier_ones_ended_reuse_them_and_allocate_nothing()
    {
        var (host, probe) = Setup();
        using var _ = host;
        var calls = 0;
        // Created once outside Round, so that the delegate itself does not count as an allocation
        // of each round.
        Action call = () => calls++;
        void Round()
        {
            probe.Invoke(call, 0.05f);
            probe.Invoke(call, 0.02f);
            // Six frames outlast the longer delay of three, so both calls have ended and can be
            // reused when the next round begins.
            host.RunFrames(6, Frame);
        }

        var allocated = AllocationProbe.SteadyStateBytes(Round, rounds: 20, warmUpRounds: 5);

        Assert.Equal(0, allocated);
        Assert.Equal(0, host.Routines.RunningCount);

        // A reused call is a call like any other: it runs once, and cancelling it by its method still works.
        calls = 0;
        probe.Invoke(call, 0.1f);
        probe.Invoke(() => probe.Mark("kept"), 0.1f);
        // Both pending calls have the same delay, so the surviving entry shows that cancelling
        // goes by the method and not by the due time.
        probe.CancelInvoke(call);
        host.RunFrames(10, Frame);
        Assert.Equal(0, calls);
        Assert.Single(probe.Journal);
    }

    [Fact]
    public void Delayed_calls_die_with_their_owner()
    {
        var (host, probe) = Setup();
        using var _ = host;
        probe.Invoke(() => probe.Mark("late"), 0.1f);
        // Here the component is destroyed, not its object. It goes at the end of the first frame,
        // well before the call is due at frame 6.
        host.Scenes.Destroy(probe);
        host.RunFrames(20, Frame);
        Assert.Empty(probe.Journal);
    }

    [Fact]
    public void Starting_a_routine_on_an_inactive_object_is_refused_with_a_warning()
    {
        var (host, probe) = Setup();
        using var _ = host;
        probe.GameObject.SetActive(false);
        // A refused start still returns a handle, one that is not running, so callers need no null
        // check.
        var routine = probe.StartRoutine(probe.Waits(null, "x"));
        Assert.False(routine.IsRunning);
        Assert.Contains(host.Log.Entries, e => e.Level == Logging.LogLevel.Warning);
    }

    [Fact]
    public void The_clock_caps_long_frames_and_scales_game_time()
    {
        using var host = TestHost.Create();
        host.Step(5f);
        // A step of 5 s is cut to a third of a second, so one long stall cannot make game time
        // leap ahead.
        Assert.Equal(1f / 3f, host.Time.DeltaTime, 5);
        host.Time.TimeScale = 0.5f;
        host.Step(0.1f);
        // 0.1 s is below the cap, so only the scale acts: 0.1 × 0.5 = 0.05, with the unscaled
        // delta left at 0.1.
        Assert.Equal(0.05f, host.Time.DeltaTime, 5);
        Assert.Equal(0.1f, host.Time.UnscaledDeltaTime, 5);
        Assert.Equal(2, host.Time.FrameCount);
    }
}
