using GemFuse.Engine.Audio;

namespace GemFuse.Game.Feedback;

/// <summary>
/// The game's sound effects, synthesized at start: soft bell-like tones built from a few harmonics with a quick attack
/// and an exponential fade, so they stay pleasant when the link tones climb in pitch.
/// </summary>
public static class SoundBank
{
    public const int SampleRate = 44100;

    private static readonly Lazy<Clips> Shared = new(Create);

    /// <summary>The clips, made once per run and shared by every scene.</summary>
    public static Clips Get() => Shared.Value;

    private static Clips Create() => new(
        DeSelect: Tone("deSelect", [(659.25, 1.0), (1318.5, 0.25)], 0.16, 22),
        MovementCorrect: Tone("movementCorrect", [(523.25, 1.0), (1046.5, 0.35), (1569.8, 0.1)], 0.22, 16),
        Unlock: Chord("unlock", [783.99, 987.77, 1174.66], 0.05, 0.5),
        CoinOnCorrect: Tone("coinOnCorrect", [(1318.5, 1.0), (2637.0, 0.3)], 0.25, 14),
        Coins: Chord("coins", [1567.98, 2093.0, 2637.0, 3135.96], 0.06, 0.45),
        NextButtonCoins: Chord("nextButtonCoins", [1046.5, 1318.5, 1567.98], 0.07, 0.4),
        Win: Chord("win", [523.25, 659.25, 783.99, 1046.5, 1318.5], 0.11, 0.9));

    /// <summary>One note: partials (frequency in Hz, weight) under a fade of <paramref name="decay"/> per second.</summary>
    private static AudioClip Tone(string name, (double Frequency, double Weight)[] partials, double seconds, double decay)
    {
        var samples = new float[(int)(seconds * SampleRate)];
        var total = partials.Sum(p => p.Weight);
        for (var i = 0; i < samples.Length; i++)
        {
            var t = (double)i / SampleRate;
            var value = 0.0;
            foreach (var (frequency, weight) in partials)
            {
                value += weight * Math.Sin(2.0 * Math.PI * frequency * t);
            }

            samples[i] = (float)(0.45 * Envelope(t, seconds, decay) * value / total);
        }

        return new AudioClip(name, samples, SampleRate);
    }

    /// <summary>A rising arpeggio: each note starts <paramref name="step"/> seconds after the one before.</summary>
    private static AudioClip Chord(string name, double[] notes, double step, double ring)
    {
        var seconds = (step * (notes.Length - 1)) + ring;
        var samples = new float[(int)(seconds * SampleRate)];
        for (var n = 0; n < notes.Length; n++)
        {
            var start = (int)(n * step * SampleRate);
            for (var i = start; i < samples.Length; i++)
            {
                var t = (double)(i - start) / SampleRate;
                var tone = Math.Sin(2.0 * Math.PI * notes[n] * t) + (0.3 * Math.Sin(2.0 * Math.PI * notes[n] * 2.0 * t));
                samples[i] += (float)(0.32 * Envelope(t, ring, 7.0) * tone / 1.3);
            }
        }

        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = Math.Clamp(samples[i], -1f, 1f);
        }

        return new AudioClip(name, samples, SampleRate);
    }

    private static double Envelope(double t, double length, double decay)
    {
        const double attack = 0.004;
        var rise = t < attack ? t / attack : 1.0;
        // A short release at the very end avoids a click when the buffer stops.
        var tail = Math.Clamp((length - t) / 0.01, 0.0, 1.0);
        return rise * Math.Exp(-decay * t) * tail;
    }

    /// <summary>Every clip the game plays.</summary>
    public sealed record Clips(
        AudioClip DeSelect,
        AudioClip MovementCorrect,
        AudioClip Unlock,
        AudioClip CoinOnCorrect,
        AudioClip Coins,
        AudioClip NextButtonCoins,
        AudioClip Win);
}
