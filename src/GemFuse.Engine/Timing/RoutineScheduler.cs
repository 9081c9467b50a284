/*
 * Each started body or delayed call becomes a Routine in one list, and two passes walk that list.
 * Start runs a body at once up to its first wait, while Invoke only records a due time.
 * RunFramePass and RunEndOfFramePass resume what is due through Step, which records the next wait
 * on the Routine. Stopping only clears IsRunning; Compact later removes ended entries, gives
 * reusable bodies back and keeps spare Routine objects. Compact must not run inside a pass,
 * because shrinking the list would invalidate the pass's index and count.
 */
using System.Collections;
using GemFuse.Engine.Scenes;

namespace GemFuse.Engine.Timing;

/// <summary>
/// Runs the routines and delayed calls of a host, in the order they were started. Waits are measured against the
/// host's clocks, so a test that steps fixed deltas sees them resume on exact frames.
/// </summary>
public sealed class RoutineScheduler
{
    // Clock sums of float deltas drift by a few ulps; a wait that is due within this margin is due.
    private const double DueTolerance = 1e-6;

    private readonly GameHost _host;
    /// <summary>
    /// In start order; ended entries stay here until Compact.
    /// </summary>
    private readonly List<Routine> _routines = [];

    // Ended delayed calls and routines nobody was handed, reused by the next ones so that they make no garbage.
    private readonly Stack<Routine> _spareCalls = new();
    private readonly Stack<Routine> _spareRoutines = new();

    internal RoutineScheduler(GameHost host) => _host = host;

    /// <summary>Routines and delayed calls still running.</summary>
    public int RunningCount
    {
        get
        {
            var count = 0;
            // Counts instead of using the list's length, which includes ended entries not yet
            // compacted.
            foreach (var routine in _routines)
            {
                if (routine.IsRunning)
                {
                    count++;
                }
            }

            return count;
        }
    }

    /// <summary>
    /// The body runs before this returns, so the returned routine may already have ended. With
    /// handedOut false the object can be reused after it ends, so the caller must not keep it.
    /// </summary>
    internal Routine Start(Component owner, IEnumerator body, bool handedOut)
    {
        ArgumentNullException.ThrowIfNull(body);
        Routine routine;
        if (!handedOut && _spareRoutines.TryPop(out var spare))
        {
            routine = spare;
            routine.ReuseAsRoutine(owner, body);
        }
        else
        {
            routine = new Routine(owner, body, null) { IsRecyclable = !handedOut };
        }

        if (!owner.IsAlive || !owner.GameObject.ActiveInHierarchy)
        {
            _host.Log.Warning($"Routine of {owner} not started: its object is inactive or destroyed.");
            // A refused routine never enters the list, so Compact will not see it and Ended has to
            // be called here.
            routine.Finish();
            (body as IReusableRoutine)?.Ended();
            return routine;
        }

        // Added before its first step, so that StopAll called from the body finds it, and routines
        // the body starts come after it.
        _routines.Add(routine);
        Step(routine);
        return routine;
    }

    internal void Invoke(Component owner, Action method, float delaySeconds)
    {
        ArgumentNullException.ThrowIfNull(method);
        Routine call;
        if (_spareCalls.TryPop(out var spare))
        {
            call = spare;
            call.ReuseAsCall(owner, method);
        }
        else
        {
            call = new Routine(owner, null, method);
        }

        call.Wait = Routine.WaitKind.GameTime;
        // A negative delay counts as zero. Even then the method does not run inside this call, but
        // in a later frame pass.
        call.ResumeAt = _host.Time.Elapsed + Math.Max(0f, delaySeconds);
        _routines.Add(call);
    }

    internal void Stop(Routine routine) => routine.Finish();

    /// <summary>
    /// Only marks routines as ended and leaves the list intact, so a routine may call this during a
    /// pass. Delayed calls are left to CancelInvokes.
    /// </summary>
    internal void StopAll(Component owner)
    {
        foreach (var routine in _routines)
        {
            if (routine.Owner == owner && !routine.IsDelayedCall)
            {
                routine.Finish();
            }
        }
    }

    internal void StopRoutinesOf(Component owner) => StopAll(owner);

    internal void CancelInvokes(Component owner, Action? method)
    {
        foreach (var routine in _routines)
        {
            // Delegates are equal when target and method match, so a newly made delegate still
            // finds its call; a null method cancels all the owner's calls.
            if (routine.Owner == owner && routine.IsDelayedCall && (method is null || routine.DelayedCall!.Equals(method)))
            {
                routine.Finish();
            }
        }
    }

    /// <summary>The frame's pass: resumes every routine whose wait is over. Routines started during the pass wait
    /// for the next frame.</summary>
    internal void RunFramePass()
    {
        // Steps may append to the list, so the pass uses an index and a count fixed beforehand; a
        // foreach would throw.
        var count = _routines.Count;
        for (var i = 0; i < count; i++)
        {
            var routine = _routines[i];
            if (routine.IsRunning && IsDue(routine))
            {
                Step(routine);
            }
        }
    }

    /// <summary>The end-of-frame pass: resumes routines that waited for the end of this frame.</summary>
    internal void RunEndOfFramePass()
    {
        var count = _routines.Count;
        for (var i = 0; i < count; i++)
        {
            var routine = _routines[i];
            if (routine.IsRunning && routine.Wait == Routine.WaitKind.EndOfFrame)
            {
                Step(routine);
            }
        }
    }

    /// <summary>Drops ended routines, keeping order, without allocating.</summary>
    internal void Compact()
    {
        // Survivors slide down over ended entries: with A and C ended, [A, B, C, D] becomes B, D
        // in the first two slots and the last two are removed.
        var write = 0;
        for (var read = 0; read < _routines.Count; read++)
        {
            var routine = _routines[read];
            if (routine.IsRunning)
            {
                _routines[write++] = routine;
                continue;
            }

            (routine.Body as IReusableRoutine)?.Ended();
            if (routine.IsDelayedCall)
            {
                routine.Clear();
                _spareCalls.Push(routine);
            }
            else if (routine.IsRecyclable)
            {
                // A handed-out routine is dropped without being reused: its holder may still read
                // IsRunning, which reuse would set back to true.
                routine.Clear();
                _spareRoutines.Push(routine);
            }
        }

        if (write < _routines.Count)
        {
            _routines.RemoveRange(write, _routines.Count - write);
        }
    }

    /// <summary>
    /// With ResumeAt 0.5, an elapsed 0.4999995 is already due. A waiter resumes in the same pass if
    /// the awaited routine ended earlier in it, otherwise a frame later. EndOfFrame falls to false,
    /// leaving it to the other pass.
    /// </summary>
    private bool IsDue(Routine routine) => routine.Wait switch
    {
        Routine.WaitKind.NextFrame => true,
        Routine.WaitKind.GameTime => _host.Time.Elapsed + DueTolerance >= routine.ResumeAt,
        Routine.WaitKind.RealTime => _host.Time.RealElapsed + DueTolerance >= routine.ResumeAt,
        Routine.WaitKind.OtherRoutine => routine.Awaited is not { IsRunning: true },
        _ => false,
    };

    private void Step(Routine routine)
    {
        if (routine.DelayedCall is { } call)
        {
            // Ended before it runs, so RunningCount read inside the callback leaves it out.
            routine.Finish();
            _host.Guard(call, static c => c());
            return;
        }

        // Keeps stepping within the same frame until a wait is recorded or the routine ends.
        while (routine.IsRunning)
        {
            var enumerator = routine.Current!;
            bool moved;
            try
            {
                moved = enumerator.MoveNext();
            }
            catch (Exception ex) when (!_host.RethrowExceptions)
            {
                _host.Log.Exception(ex, $"Routine of {routine.Owner} failed");
                // A failure in a nested enumerator ends the whole routine; the outer enumerators
                // are not resumed.
                routine.Finish();
                return;
            }

            if (!routine.IsRunning)
            {
                // The routine stopped itself (or its owner) while running.
                return;
            }

            if (!moved)
            {
                if (routine.PopNested())
                {
                    // The outer enumerator resumes at once, without losing a frame.
                    continue;
                }

                routine.Finish();
                return;
            }

            switch (enumerator.Current)
            {
                case null:
                    routine.Wait = Routine.WaitKind.NextFrame;
                    return;
                case WaitForSeconds wait:
                    routine.Wait = Routine.WaitKind.GameTime;
                    routine.ResumeAt = _host.Time.Elapsed + wait.Seconds;
                    return;
                case WaitForSecondsRealtime wait:
                    routine.Wait = Routine.WaitKind.RealTime;
                    routine.ResumeAt = _host.Time.RealElapsed + wait.Seconds;
                    return;
                case WaitForEndOfFrame:
                    routine.Wait = Routine.WaitKind.EndOfFrame;
                    return;
                case Routine other when other.IsRunning:
                    routine.Wait = Routine.WaitKind.OtherRoutine;
                    routine.Awaited = other;
                    return;
                case Routine:
                    // The awaited routine has already ended, so there is nothing to wait for.
                    continue;
                case IEnumerator nested:
                    // The next turn of the loop runs the nested enumerator's first step
                    // immediately.
                    routine.PushNested(nested);
                    continue;
                default:
                    // An unrecognised value waits one frame, as null does.
                    routine.Wait = Routine.WaitKind.NextFrame;
                    return;
            }
        }
    }
}
