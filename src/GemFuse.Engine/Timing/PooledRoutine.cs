namespace GemFuse.Engine.Timing;

/// <summary>
/// A routine body that goes back to the <see cref="RoutinePool{T}"/> it came from once its routine has ended: the
/// pool plumbing of an <see cref="IReusableRoutine"/>, so a body only writes its steps. A body sets
/// <see cref="Current"/> to what it waits for at each step, and is made ready to run again by a method of its own.
/// </summary>
public abstract class PooledRoutine<TSelf>(RoutinePool<TSelf> pool) : IReusableRoutine
    where TSelf : PooledRoutine<TSelf>
{
    public object? Current { get; protected set; }

    public abstract bool MoveNext();

    public void Ended() => pool.Return((TSelf)this);

    public void Reset() => throw new NotSupportedException();
}
