/*
 * Exercises routine bodies that are pooled and run without a handle: however a run ends, the body
 * is told once and goes back to its pool, and a warm pool runs routines without allocating. A body
 * is taken from the pool, reset with Begin and handed to RunRoutine; the runner then calls
 * MoveNext until the run ends and calls Ended, which returns the body. The counters are cleared by
 * Begin and not by Ended, so a test can still read them afterwards.
 */
using GemFuse.Engine.Scenes;
using GemFuse.Engine.Timing;

namespace GemFuse.Engine.Tests.Timing;

public sealed class ReusableRoutineTests
{
    private const float Frame = TestHost.Frame;

    /// <summary>
    /// Public because the public test method takes it as a parameter.
    /// </summary>
    public enum Ending
    {
        RunOut,
        StoppedByOwner,
        ObjectDeactivated,
        OwnerDestroyed,
        NeverStarted,
    }

    [Theory]
    // A body of five steps, one at the start and one a frame: stopped after the second; a destroyed owner goes at the
    // end of the next frame.
    [InlineData(Ending.RunOut, 5)]
    [InlineData(Ending.StoppedByOwner, 2)]
    [InlineData(Ending.ObjectDeactivated, 2)]
    [InlineData(Ending.OwnerDestroyed, 3)]
    [InlineData(Ending.NeverStarted, 0)]
    public void A_reusable_body_hears_once_that_its_routine_ended_however_it_ended(Ending ending, int steps)
    {
        using var host = TestHost.Create();
        var probe = new GameObject(host, "Probe").AddComponent<RoutineProbe>();
        // Nothing is prepared, so the one spare found at the end can only be the body taken here.
        var pool = new RoutinePool<CountingRoutine>(p => new CountingRoutine(p), prepared: 0);
        var body = pool.Take().Begin(frames: 5);
        // The object is inactive before the run, so the body must hear of its ending without
        // having taken a step; otherwise it would never get back to the pool.
        if (ending == Ending.NeverStarted)
        {
            probe.GameObject.SetActive(false);
        }

        probe.RunRoutine(body);
        // RunRoutine has already taken the first step, so this frame brings the count to two.
        host.Step(Frame);
        switch (ending)
        {
            case Ending.StoppedByOwner:
                probe.StopAllRoutines();
                break;
            case Ending.ObjectDeactivated:
                probe.GameObject.SetActive(false);
                break;
            case Ending.OwnerDestroyed:
                host.Scenes.Destroy(probe.GameObject);
                break;
        }

        // Ten frames are more than the five-step body needs, and leave time for a wrong second
        // ending to show up in the count.
        host.RunFrames(10, Frame);

        Assert.Equal(1, body.Endings);
        Assert.Equal(1, pool.SpareCount);
        Assert.Same(body, pool.Take());
        Assert.Equal(steps, body.Steps);
    }

    [Fact]
    public void Routines_run_without_a_handle_keep_their_order_and_make_no_garbage_once_warm()
    {
        using var host = TestHost.Create();
        var probe = new GameObject(host, "Probe").AddComponent<RoutineProbe>();
        var pool = new RoutinePool<CountingRoutine>(p => new CountingRoutine(p), prepared: 4);
        var first = pool.Take().Begin(frames: 2);
        var second = pool.Take().Begin(frames: 1);
        probe.RunRoutine(first);
        probe.RunRoutine(second);
        host.RunFrames(3, Frame);
        // Both bodies take a step as they are started, giving 1, 2; in the first frame only the
        // first body has a step left, giving the last 1.
        Assert.Equal([1, 2, 1], CountingRoutine.Order(first, second));

        void Round()
        {
            probe.RunRoutine(pool.Take().Begin(frames: 2));
            probe.RunRoutine(pool.Take().Begin(frames: 1));
            // The two-step body ends only in the next round's frame, so at most three bodies are
            // out at once, within the four prepared.
            host.Step(Frame);
        }

        Assert.Equal(0, AllocationProbe.SteadyStateBytes(Round, rounds: 200, warmUpRounds: 50));
    }

    /// <summary>Counts its steps, one a frame, and its endings; notes the global order of the steps it took.</summary>
    private sealed class CountingRoutine(RoutinePool<CountingRoutine> pool) : IReusableRoutine
    {
        /// <summary>
        /// Shared by all bodies, so that stamps from different ones can be compared. It is never
        /// reset; Order relies only on which stamp is larger.
        /// </summary>
        private static int _clock;
        private readonly List<int> _stamps = [];
        private int _frames;

        public int Steps { get; private set; }

        public int Endings { get; private set; }

        public object? Current => null;

        public CountingRoutine Begin(int frames)
        {
            (_frames, Steps, Endings) = (frames, 0, 0);
            // Clear keeps the list's capacity, so a reused body can note its stamps without
            // allocating.
            _stamps.Clear();
            return this;
        }

        /// <summary>Which of <paramref name="routines"/> (1, 2, ...) took each step, in the order the steps came.</summary>
        public static int[] Order(params CountingRoutine[] routines) =>
            [.. routines.SelectMany((r, i) => r._stamps.Select(stamp => (stamp, i + 1))).OrderBy(s => s.stamp).Select(s => s.Item2)];

        public bool MoveNext()
        {
            // The end is reported on the call after the last step: a body of two steps gets three
            // calls of MoveNext.
            if (Steps == _frames)
            {
                return false;
            }

            Steps++;
            _stamps.Add(++_clock);
            return true;
        }

        public void Ended()
        {
            Endings++;
            pool.Return(this);
        }

        public void Reset() => throw new NotSupportedException();
    }
}
