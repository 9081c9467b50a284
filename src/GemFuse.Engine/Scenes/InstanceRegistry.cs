namespace GemFuse.Engine.Scenes;

/// <summary>
/// The one instance of each kind that a game keeps (its managers, its registries of panels and popups), found by its
/// type. Each <see cref="GameHost"/> has its own, so games running side by side on their own threads never see each
/// other's; it is emptied when the game ends, so nothing of a finished game stays reachable through it. A lookup is
/// an array read and allocates nothing. Used from the host's thread only.
/// </summary>
public sealed class InstanceRegistry
{
    // Every type that was ever registered has its slot, the same in every registry of the process.
    private static int _slotCount;

    private object?[] _slots = new object?[32];

    /// <summary>The registered instance of <typeparamref name="T"/>, or none.</summary>
    public T? Find<T>()
        where T : class
    {
        var slot = Slot<T>.Index;
        var slots = _slots;
        return slot < slots.Length ? (T?)slots[slot] : null;
    }

    /// <summary>Makes <paramref name="instance"/> the registered instance of <typeparamref name="T"/>, in place of any
    /// earlier one.</summary>
    /// <exception cref="ArgumentNullException">The instance is missing.</exception>
    public void Set<T>(T instance)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(instance);
        var slot = Slot<T>.Index;
        if (slot >= _slots.Length)
        {
            Array.Resize(ref _slots, Math.Max(slot + 1, _slots.Length * 2));
        }

        _slots[slot] = instance;
    }

    /// <summary>Forgets <paramref name="instance"/> if it is the registered instance of <typeparamref name="T"/>; a
    /// later one that replaced it stays.</summary>
    public void Remove<T>(T instance)
        where T : class
    {
        var slot = Slot<T>.Index;
        if (slot < _slots.Length && ReferenceEquals(_slots[slot], instance))
        {
            _slots[slot] = null;
        }
    }

    /// <summary>The registered instance of <typeparamref name="T"/>, made and registered on first use: for state a
    /// game keeps that belongs to no scene object.</summary>
    public T GetOrAdd<T>()
        where T : class, new()
    {
        if (Find<T>() is { } found)
        {
            return found;
        }

        var made = new T();
        Set(made);
        return made;
    }

    /// <summary>Forgets every instance.</summary>
    internal void Clear() => Array.Clear(_slots);

    private static class Slot<T>
    {
        public static readonly int Index = Interlocked.Increment(ref _slotCount) - 1;
    }
}
