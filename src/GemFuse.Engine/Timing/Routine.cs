using System.Collections;
using GemFuse.Engine.Scenes;

namespace GemFuse.Engine.Timing;

/// <summary>
/// A running routine (or delayed call) and its handle. A routine may yield <c>null</c> (next frame),
/// <see cref="WaitForSeconds"/>, <see cref="WaitForSecondsRealtime"/>, <see cref="WaitForEndOfFrame"/>, another
/// <see cref="Routine"/> (wait for it to end) or a nested <see cref="IEnumerator"/> (run it in place).
/// </summary>
public sealed class Routine
{
    private Stack<IEnumerator>? _nested;

    internal Routine(Component owner, IEnumerator? body, Action? delayedCall)
    {
        Owner = owner;
        Body = body;
        DelayedCall = delayedCall;
    }

    public Component Owner { get; private set; }

    /// <summary>True until the routine ends, is stopped, or its owner goes away.</summary>
    public bool IsRunning { get; private set; } = true;

    internal IEnumerator? Body { get; private set; }

    /// <summary>Nobody was handed this routine, so once it ends it may run the next one.</summary>
    internal bool IsRecyclable { get; init; }

    internal Action? DelayedCall { get; private set; }

    internal WaitKind Wait { get; set; }

    internal double ResumeAt { get; set; }

    internal Routine? Awaited { get; set; }

    internal bool IsDelayedCall => DelayedCall is not null;

    internal void Finish() => IsRunning = false;

    /// <summary>Makes an ended delayed call a new one; delayed calls are never handed out, so nobody holds the old.</summary>
    internal void ReuseAsCall(Component owner, Action method)
    {
        Owner = owner;
        DelayedCall = method;
        IsRunning = true;
        Awaited = null;
    }

    /// <summary>Makes an ended routine that nobody holds a new one.</summary>
    internal void ReuseAsRoutine(Component owner, IEnumerator body)
    {
        Owner = owner;
        Body = body;
        IsRunning = true;
        Wait = WaitKind.NextFrame;
        Awaited = null;
    }

    /// <summary>Lets go of what an ended delayed call or routine kept for reuse refers to.</summary>
    internal void Clear()
    {
        DelayedCall = null;
        Body = null;
        Awaited = null;
        _nested?.Clear();
    }

    /// <summary>The enumerator now running: the innermost nested one, else the body.</summary>
    internal IEnumerator? Current => _nested is { Count: > 0 } ? _nested.Peek() : Body;

    internal void PushNested(IEnumerator nested) => (_nested ??= new Stack<IEnumerator>()).Push(nested);

    /// <summary>Leaves the innermost nested enumerator; false when the body itself has ended.</summary>
    internal bool PopNested()
    {
        if (_nested is { Count: > 0 })
        {
            _nested.Pop();
            return true;
        }

        return false;
    }

    internal enum WaitKind
    {
        NextFrame,
        GameTime,
        RealTime,
        EndOfFrame,
        OtherRoutine,
    }
}
