namespace GemFuse.Engine.Audio;

/// <summary>What an <see cref="AudioEvent"/> asks of the backend.</summary>
public enum AudioEventKind
{
    /// <summary>The source's own voice plays the clip from the start, cutting off what it played.</summary>
    Play = 0,

    /// <summary>An extra voice of the source plays the clip once, overlapping everything else.</summary>
    PlayOneShot,

    /// <summary>The source's own voice and its one-shot voices fall silent.</summary>
    Stop,

    /// <summary>The pitch or volume of the source's own voice changed while it plays.</summary>
    Change,

    /// <summary>The source's own voice jumps to <see cref="AudioEvent.Position"/> seconds into its clip.</summary>
    Seek,
}
