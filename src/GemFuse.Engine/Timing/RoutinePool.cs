namespace GemFuse.Engine.Timing;

/// <summary>
/// Routine bodies of one kind that have ended, handed out again: a routine that play starts every move makes no
/// garbage. A body gives itself back from <see cref="IReusableRoutine.Ended"/>; a pool made with the scene makes the
/// first ones then, so that play does not.
/// </summary>
public sealed class RoutinePool<T>
    where T : class, IReusableRoutine
{
    private readonly Func<RoutinePool<T>, T> _make;
    private readonly Stack<T> _spares;

    /// <param name="make">Makes a new body that gives itself back to the pool it is given.</param>
    /// <param name="prepared">Bodies made at once.</param>
    public RoutinePool(Func<RoutinePool<T>, T> make, int prepared = 1)
    {
        ArgumentNullException.ThrowIfNull(make);
        ArgumentOutOfRangeException.ThrowIfNegative(prepared);
        _make = make;
        _spares = new Stack<T>(Math.Max(prepared, 1));
        for (var i = 0; i < prepared; i++)
        {
            _spares.Push(make(this));
        }
    }

    /// <summary>Bodies waiting to run again.</summary>
    public int SpareCount => _spares.Count;

    /// <summary>An ended body, or a new one when none waits.</summary>
    public T Take() => _spares.TryPop(out var spare) ? spare : _make(this);

    /// <summary>Takes back a body whose routine has ended.</summary>
    public void Return(T routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        _spares.Push(routine);
    }
}
