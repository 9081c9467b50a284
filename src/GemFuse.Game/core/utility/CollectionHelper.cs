using System.Runtime.CompilerServices;
using GemFuse.Engine;
using GemFuse.Engine.Mathematics;

namespace Core.Utility;

/// <summary>Random choice and iteration over sequences. Main thread only.</summary>
public static class CollectionHelper
{
    private static readonly ConditionalWeakTable<GameHost, GameRandom> Generators = [];

    /// <summary>
    /// The shared generator of the current host, seeded from that host's random source on first use, so a seeded run
    /// repeats its choices. Each host gets its own, so runs in one process do not disturb each other.
    /// </summary>
    /// <exception cref="InvalidOperationException">No game host runs on this thread.</exception>
    public static GameRandom Random
    {
        get
        {
            var host = GameHost.Current ?? throw new InvalidOperationException("Random choice needs a running game host on this thread.");
            return Generators.GetValue(host, static h => new GameRandom(h.Random.NextUInt()));
        }
    }

    /// <summary>A uniformly chosen item among those that pass <paramref name="predicate"/> (all items when none).</summary>
    /// <exception cref="ArgumentNullException">The sequence is missing.</exception>
    /// <exception cref="IndexOutOfRangeException">The sequence is empty, or no item passes.</exception>
    public static T GetRandomItem<T>(this IEnumerable<T> source, Func<T, bool>? predicate = null)
    {
        // The sequence is the extension's receiver: callers know it as "this".
        ArgumentNullException.ThrowIfNull(source, "this");

        var items = source as T[] ?? [.. source];
        if (predicate is null)
        {
            return Choose(items, items.Length);
        }

        var candidates = new List<T>(items.Length);
        foreach (var item in items)
        {
            if (predicate(item))
            {
                candidates.Add(item);
            }
        }

        return Choose(candidates, candidates.Count);
    }

    /// <summary>Applies <paramref name="action"/> to every item in order; with none the items are only walked.</summary>
    /// <exception cref="ArgumentNullException">The sequence is missing.</exception>
    public static void ForEach<T>(this IEnumerable<T> source, Action<T>? action)
    {
        // The sequence is the extension's receiver: callers know it as "this".
        ArgumentNullException.ThrowIfNull(source, "this");

        foreach (var item in source)
        {
            action?.Invoke(item);
        }
    }

    private static T Choose<T>(IReadOnlyList<T> candidates, int candidateCount)
    {
        if (candidateCount == 0)
        {
            // The error an index into no candidates gives, with a message that says why there was none.
            throw new IndexOutOfRangeException("There is no item to choose: the sequence is empty or no item passes the filter.");
        }

        return candidates[Random.Range(0, candidateCount)];
    }
}
