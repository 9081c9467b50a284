using Core.Patterns.Creational;

namespace Core.Threading;

/// <summary>
/// Hands actions from any thread to the main thread, which runs them during its next frame, in dispatch order.
/// <see cref="Singleton{T}.Instance"/> is main-thread only: take the instance there and give it to the other threads.
/// The queue is shared by every instance and lives for the application; the last dispatcher to be destroyed empties it.
/// </summary>
public sealed class MainThreadDispatcher : Singleton<MainThreadDispatcher>
{
    // The queue is its own lock. Monitor is re-entrant, so an action running in the pass may dispatch again.
    private static readonly Queue<Action> ExecutionQueue = new();

    /// <summary>Queues <paramref name="action"/> for the main thread. Thread-safe; while the main thread runs its
    /// pass, the call waits until the pass is over.</summary>
    /// <exception cref="ArgumentNullException">The action is missing.</exception>
    public void Dispatch(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        lock (ExecutionQueue)
        {
            ExecutionQueue.Enqueue(action);
        }
    }

    /// <summary>
    /// Runs every queued action on the calling (main) thread, including those the actions dispatch meanwhile. A
    /// failing action ends the pass with its exception; the actions still queued run in the next pass.
    /// </summary>
    public static void ProcessExecutionQueue()
    {
        lock (ExecutionQueue)
        {
            while (ExecutionQueue.Count > 0)
            {
                ExecutionQueue.Dequeue().Invoke();
            }
        }
    }

    /// <summary>Drops every queued action.</summary>
    public void DestroySafely()
    {
        lock (ExecutionQueue)
        {
            ExecutionQueue.Clear();
        }
    }

    protected override void Update() => ProcessExecutionQueue();

    protected override void OnDestroy()
    {
        // A duplicate removing itself, or one of several going, must not throw away the work of a dispatcher that stays.
        foreach (var other in Host.Scenes.FindObjectsOfType<MainThreadDispatcher>(includeInactive: true))
        {
            if (!ReferenceEquals(other, this))
            {
                return;
            }
        }

        DestroySafely();
    }
}
