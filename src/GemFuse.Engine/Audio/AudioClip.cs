namespace GemFuse.Engine.Audio;

/// <summary>
/// A sound: mono samples from -1 to 1 at a sample rate. Immutable once made, so one clip may be played by any number
/// of sources at once; the backend turns each clip into a playable sound once.
/// </summary>
public sealed class AudioClip
{
    private readonly float[] _samples;

    /// <summary>Makes a clip from a copy of <paramref name="samples"/>.</summary>
    /// <param name="name">What logs and tools call the clip.</param>
    /// <param name="samples">Mono samples from -1 to 1.</param>
    /// <param name="sampleRate">Samples per second, from 1 to 384000.</param>
    public AudioClip(string name, ReadOnlySpan<float> samples, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(sampleRate, 384000);
        Name = name;
        SampleRate = sampleRate;
        _samples = samples.ToArray();
        Length = (float)((double)_samples.Length / sampleRate);
    }

    public string Name { get; }

    public ReadOnlySpan<float> Samples => _samples;

    public int SampleCount => _samples.Length;

    /// <summary>Samples per second.</summary>
    public int SampleRate { get; }

    /// <summary>Seconds the clip lasts at pitch 1.</summary>
    public float Length { get; }

    public override string ToString() => Name;
}
