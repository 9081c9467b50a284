using System.Runtime.InteropServices;

namespace GemFuse.Engine.Audio;

/// <summary>
/// The host's queue of playback requests from its <see cref="AudioSource"/>s, in the order they were made. A backend
/// that plays sound turns <see cref="QueueEvents"/> on and each frame reads <see cref="PendingEvents"/>, then calls
/// <see cref="ClearEvents"/>. Headless, the queue stays off and the sources keep only their own state, so nothing
/// piles up. Main thread only; allocates nothing once the queue has grown to a frame's worth of requests.
/// </summary>
public sealed class AudioSystem
{
    private readonly List<AudioEvent> _events = [];

    internal AudioSystem()
    {
    }

    /// <summary>Whether requests are kept for a backend; off by default.</summary>
    public bool QueueEvents { get; set; }

    /// <summary>The requests made since the last <see cref="ClearEvents"/>, oldest first. Valid until the next request.</summary>
    public ReadOnlySpan<AudioEvent> PendingEvents => CollectionsMarshal.AsSpan(_events);

    public void ClearEvents() => _events.Clear();

    internal void Enqueue(in AudioEvent audioEvent)
    {
        if (QueueEvents)
        {
            _events.Add(audioEvent);
        }
    }
}
