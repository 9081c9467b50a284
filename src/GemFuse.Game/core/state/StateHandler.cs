using Core.StateModule.Models;

namespace Core.StateModule.Core;

/// <summary>
/// Runs queued states one after another: each <see cref="Next"/> completes the current state and begins the next.
/// Listeners may subscribe and unsubscribe from any thread; queueing and advancing belong to one thread.
/// </summary>
public sealed class StateHandler : IDisposable
{
    private readonly Queue<IState> _stateQueue = new();
    private IState? _currentState;
    private bool _isCurrentStateCompleted;
    private bool _isCurrentStateLeft;
    private Action<IState>? _onNewStateStarted;
    private Action<IState>? _onStateCompleted;
    private Action? _onStateQueueEmptied;

    /// <summary>Told, with the state, after a state has begun.</summary>
    public event Action<IState>? OnNewStateStartedEvent
    {
        add => Subscribe(ref _onNewStateStarted, value);
        remove => Unsubscribe(ref _onNewStateStarted, value);
    }

    /// <summary>Told, with the state, after a state has completed.</summary>
    public event Action<IState>? OnStateCompletedEvent
    {
        add => Subscribe(ref _onStateCompleted, value);
        remove => Unsubscribe(ref _onStateCompleted, value);
    }

    /// <summary>Told when <see cref="Next"/> finds no state left to begin.</summary>
    public event Action? OnStateQueueEmptiedEvent
    {
        add => Subscribe(ref _onStateQueueEmptied, value);
        remove => Unsubscribe(ref _onStateQueueEmptied, value);
    }

    /// <summary>Queues <paramref name="state"/> after the others; returns this handler so calls chain.</summary>
    /// <exception cref="ArgumentNullException">The state is missing.</exception>
    public StateHandler AddState(IState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        _stateQueue.Enqueue(state);
        return this;
    }

    /// <summary>
    /// Completes the current state and tells the completed listeners, then begins the next queued one and returns it.
    /// With nothing queued it tells the emptied listeners, returns none and leaves the completed state current. A state
    /// already completed by <see cref="CompleteCurrentState"/> is not completed again, but its listeners are told.
    /// </summary>
    public IState? Next()
    {
        if (_currentState is not null && !_isCurrentStateLeft)
        {
            CompleteCurrentState();
            OnStateCompleted();
            _isCurrentStateLeft = true;
        }

        if (_stateQueue.Count == 0)
        {
            OnStateQueueEmptied();
            return null;
        }

        _currentState = _stateQueue.Dequeue();
        _isCurrentStateCompleted = false;
        _isCurrentStateLeft = false;
        StartCurrentState();
        OnNewStateStarted();
        return _currentState;
    }

    /// <summary>The state begun last, or none before the first state.</summary>
    public IState? GetCurrentState() => _currentState;

    /// <summary>The state the next <see cref="Next"/> will begin, left in the queue.</summary>
    /// <exception cref="InvalidOperationException">The queue is empty.</exception>
    public IState PeekNextState() => _stateQueue.Peek();

    /// <summary>Completes the current state, once: a state that has completed is not completed again.</summary>
    public void CompleteCurrentState()
    {
        if (_currentState is null || _isCurrentStateCompleted)
        {
            return;
        }

        _isCurrentStateCompleted = true;
        _currentState.Complete();
    }

    /// <summary>Begins the current state, if there is one.</summary>
    public void StartCurrentState() => _currentState?.Begin();

    /// <summary>Tells the state-started listeners about the current state, if there is one.</summary>
    public void OnNewStateStarted()
    {
        var listeners = Volatile.Read(ref _onNewStateStarted);
        if (listeners is not null && _currentState is not null)
        {
            listeners(_currentState);
        }
    }

    /// <summary>Tells the state-completed listeners about the current state, if there is one.</summary>
    public void OnStateCompleted()
    {
        var listeners = Volatile.Read(ref _onStateCompleted);
        if (listeners is not null && _currentState is not null)
        {
            listeners(_currentState);
        }
    }

    /// <summary>Tells the queue-emptied listeners.</summary>
    public void OnStateQueueEmptied() => Volatile.Read(ref _onStateQueueEmptied)?.Invoke();

    /// <summary>Drops every listener of the three notifications; the queue stays.</summary>
    public void ReleaseUnmanagedResources()
    {
        Volatile.Write(ref _onNewStateStarted, null);
        Volatile.Write(ref _onStateCompleted, null);
        Volatile.Write(ref _onStateQueueEmptied, null);
    }

    /// <summary>Empties the queue and drops every listener.</summary>
    public void Dispose()
    {
        _stateQueue.Clear();
        ReleaseUnmanagedResources();
    }

    // A listener list is never changed in place: each change swaps in a new delegate, retried until no other thread
    // swapped one in meanwhile, so a notification in flight keeps the list it read.
    private static void Subscribe<TListener>(ref TListener? listeners, TListener? listener)
        where TListener : Delegate
    {
        var seen = Volatile.Read(ref listeners);
        while (true)
        {
            var replacement = (TListener?)Delegate.Combine(seen, listener);
            var found = Interlocked.CompareExchange(ref listeners, replacement, seen);
            if (ReferenceEquals(found, seen))
            {
                return;
            }

            seen = found;
        }
    }

    private static void Unsubscribe<TListener>(ref TListener? listeners, TListener? listener)
        where TListener : Delegate
    {
        var seen = Volatile.Read(ref listeners);
        while (true)
        {
            var replacement = (TListener?)Delegate.Remove(seen, listener);
            var found = Interlocked.CompareExchange(ref listeners, replacement, seen);
            if (ReferenceEquals(found, seen))
            {
                return;
            }

            seen = found;
        }
    }
}
