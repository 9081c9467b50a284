using GemFuse.Engine.Audio;
using GemFuse.Engine.Logging;
using Raylib_cs;

namespace GemFuse.Engine.Raylib;

/// <summary>
/// Plays the host's audio requests through raylib. Each clip becomes a raylib sound the first time it plays; further
/// voices of the same clip are aliases sharing its samples, reused once they fall silent. A source's own voice is
/// remembered so that a new play cuts it off and pitch and volume changes reach it. Without an audio device every
/// request is dropped after one warning. Main thread only.
/// </summary>
internal sealed unsafe class RaylibAudio : IDisposable
{
    /// <summary>The most simultaneous voices of one clip; past it the longest-running one is restarted.</summary>
    private const int MaxVoicesPerClip = 16;

    private readonly GameLog _log;
    private readonly List<Voice> _voices = [];
    private readonly Dictionary<AudioSource, Voice> _ownVoices = new(ReferenceEqualityComparer.Instance);
    private bool _opened;
    private bool _ready;
    private long _playCount;
    private int _drains;

    public RaylibAudio(GameLog log) => _log = log;

    public bool IsReady => _ready;

    /// <summary>Opens the audio device; safe to call again.</summary>
    public void Open()
    {
        if (_opened)
        {
            return;
        }

        _opened = true;
        AlsaMessages.Silence();
        Raylib_cs.Raylib.InitAudioDevice();
        _ready = Raylib_cs.Raylib.IsAudioDeviceReady();
        if (!_ready)
        {
            _log.Warning("No audio device is available; the game runs without sound.");
        }
    }

    /// <summary>Carries out and clears the requests the sources made since the last call.</summary>
    public void Drain(AudioSystem audio)
    {
        if (_ready)
        {
            foreach (ref readonly var request in audio.PendingEvents)
            {
                Handle(request);
            }

            if (++_drains % 600 == 0)
            {
                ForgetSilentOwnVoices();
            }
        }

        audio.ClearEvents();
    }

    public void Dispose()
    {
        if (!_opened)
        {
            return;
        }

        // Aliases first: they borrow the samples of their clip's first sound.
        for (var i = _voices.Count - 1; i >= 0; i--)
        {
            var voice = _voices[i];
            Raylib_cs.Raylib.StopSound(voice.Sound);
            if (voice.IsAlias)
            {
                Raylib_cs.Raylib.UnloadSoundAlias(voice.Sound);
            }
        }

        foreach (var voice in _voices)
        {
            if (!voice.IsAlias)
            {
                Raylib_cs.Raylib.UnloadSound(voice.Sound);
            }
        }

        _voices.Clear();
        _ownVoices.Clear();
        if (_ready)
        {
            Raylib_cs.Raylib.CloseAudioDevice();
        }

        _ready = false;
        _opened = false;
    }

    private static void Apply(Voice voice, float pitch, float volume)
    {
        // Pitch 0 would stall the mixer; a crawl is as close as it gets.
        Raylib_cs.Raylib.SetSoundPitch(voice.Sound, MathF.Max(pitch, 0.01f));
        Raylib_cs.Raylib.SetSoundVolume(voice.Sound, Math.Clamp(volume, 0f, 1f));
    }

    private void Handle(in AudioEvent request)
    {
        switch (request.Kind)
        {
            case AudioEventKind.Play when request.Clip is not null:
                if (_ownVoices.TryGetValue(request.Source, out var previous) && previous.Owner == request.Source)
                {
                    Raylib_cs.Raylib.StopSound(previous.Sound);
                    previous.Owner = null;
                }

                var own = Start(request.Clip, request.Source, request.Pitch, request.Volume);
                if (own is not null)
                {
                    _ownVoices[request.Source] = own;
                }

                break;
            case AudioEventKind.PlayOneShot when request.Clip is not null:
                Start(request.Clip, request.Source, request.Pitch, request.Volume);
                break;
            case AudioEventKind.Stop:
                StopAll(request.Source);
                break;
            case AudioEventKind.Change:
                if (OwnVoice(request.Source) is { } changed)
                {
                    Apply(changed, request.Pitch, request.Volume);
                }

                break;
            case AudioEventKind.Seek:
                // raylib sounds cannot jump; a jump back to the start is a restart, other jumps keep playing.
                if (request.Position <= 1e-3f && OwnVoice(request.Source) is { } rewound)
                {
                    Raylib_cs.Raylib.PlaySound(rewound.Sound);
                }

                break;
        }
    }

    private Voice? OwnVoice(AudioSource source) =>
        _ownVoices.TryGetValue(source, out var voice) && voice.Owner == source && Raylib_cs.Raylib.IsSoundPlaying(voice.Sound)
            ? voice
            : null;

    private Voice? Start(AudioClip clip, AudioSource owner, float pitch, float volume)
    {
        var voice = Acquire(clip);
        if (voice is null)
        {
            return null;
        }

        voice.Owner = owner;
        voice.StartedAt = ++_playCount;
        Apply(voice, pitch, volume);
        Raylib_cs.Raylib.PlaySound(voice.Sound);
        return voice;
    }

    /// <summary>A silent voice of <paramref name="clip"/>, made when none is free.</summary>
    private Voice? Acquire(AudioClip clip)
    {
        Voice? first = null;
        Voice? oldest = null;
        var count = 0;
        foreach (var voice in _voices)
        {
            if (voice.Clip != clip)
            {
                continue;
            }

            first ??= voice;
            count++;
            if (!Raylib_cs.Raylib.IsSoundPlaying(voice.Sound))
            {
                return voice;
            }

            if (oldest is null || voice.StartedAt < oldest.StartedAt)
            {
                oldest = voice;
            }
        }

        if (count >= MaxVoicesPerClip)
        {
            Raylib_cs.Raylib.StopSound(oldest!.Sound);
            return oldest;
        }

        Sound sound;
        if (first is null)
        {
            if (clip.SampleCount == 0)
            {
                return null;
            }

            fixed (float* samples = clip.Samples)
            {
                // raylib copies the samples into its own buffer, converting them to the device's format.
                var wave = new Wave
                {
                    SampleCount = (uint)clip.SampleCount,
                    SampleRate = (uint)clip.SampleRate,
                    SampleSize = 32,
                    Channels = 1,
                    Data = samples,
                };
                sound = Raylib_cs.Raylib.LoadSoundFromWave(wave);
            }
        }
        else
        {
            sound = Raylib_cs.Raylib.LoadSoundAlias(first.Sound);
        }

        if (!Raylib_cs.Raylib.IsSoundValid(sound))
        {
            return null;
        }

        var made = new Voice(clip, sound, isAlias: first is not null);
        _voices.Add(made);
        return made;
    }

    private void StopAll(AudioSource source)
    {
        foreach (var voice in _voices)
        {
            if (voice.Owner == source)
            {
                Raylib_cs.Raylib.StopSound(voice.Sound);
                voice.Owner = null;
            }
        }

        _ownVoices.Remove(source);
    }

    private void ForgetSilentOwnVoices()
    {
        foreach (var (source, voice) in _ownVoices)
        {
            if (voice.Owner != source || !Raylib_cs.Raylib.IsSoundPlaying(voice.Sound))
            {
                _ownVoices.Remove(source);
            }
        }
    }

    /// <summary>One playable instance of a clip and the source it last played for.</summary>
    private sealed class Voice(AudioClip clip, Sound sound, bool isAlias)
    {
        public AudioClip Clip { get; } = clip;

        public Sound Sound { get; } = sound;

        public bool IsAlias { get; } = isAlias;

        public AudioSource? Owner { get; set; }

        public long StartedAt { get; set; }
    }
}
