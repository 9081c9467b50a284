using System.Collections;

namespace GemFuse.Engine.Timing;

/// <summary>
/// A routine body written to run more than once, so that a routine started many times a move makes no garbage. When
/// it is started as a routine's body (not yielded from inside another routine), the scheduler calls
/// <see cref="Ended"/> once after the routine has ended, however it ended (run out, stopped, its object deactivated,
/// never started), when the scheduler no longer refers to it: the body may then be started again.
/// </summary>
public interface IReusableRoutine : IEnumerator
{
    void Ended();
}
