namespace GemFuse.Engine.Audio;

/// <summary>
/// One playback request from a source to the backend.
/// </summary>
/// <param name="Kind">What to do.</param>
/// <param name="Source">The source asking; the backend keys its voices by it.</param>
/// <param name="Clip">The clip to play; none for <see cref="AudioEventKind.Stop"/>.</param>
/// <param name="Pitch">Playback speed factor (1 is normal; 2 an octave up and twice as fast).</param>
/// <param name="Volume">From 0 to 1.</param>
/// <param name="Position">Seconds into the clip, for <see cref="AudioEventKind.Seek"/>; 0 otherwise.</param>
public readonly record struct AudioEvent(AudioEventKind Kind, AudioSource Source, AudioClip? Clip, float Pitch, float Volume, float Position = 0f);
