using GemFuse.Engine.Scenes;

namespace GemFuse.Engine.Audio;

/// <summary>
/// Plays clips: its own voice (<see cref="Play"/>, with a playback position) and any number of overlapping one-shot
/// voices (<see cref="PlayOneShot"/>). The state is exact without a backend: while a voice plays, its position
/// advances by real time (the time scale does not slow sound) times its pitch, in the late update, starting with the
/// frame after it began, and the voice ends at the end of its clip. Requests reach the backend through the host's
/// <see cref="AudioSystem"/>. Disabling the component or deactivating its object stops it. Main thread only.
/// </summary>
public sealed class AudioSource : Component
{
    private AudioClip? _clip;
    private AudioClip? _playingClip;
    private float _pitch = 1f;
    private float _volume = 1f;
    private double _time;
    private bool _playing;
    private long _startFrame;
    // Room for the usual overlap from the start, so that play does not grow it.
    private OneShotVoice[] _oneShots = new OneShotVoice[8];
    private int _oneShotCount;

    /// <summary>The clip <see cref="Play"/> plays. Changing it does not interrupt a clip already playing.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set => _clip = value;
    }

    /// <summary>
    /// The speed factor of playback: 1 is normal, 2 an octave up and twice as fast. A change reaches the source's own
    /// voice at once; one-shots keep the pitch they started with. Not negative.
    /// </summary>
    public float Pitch
    {
        get => _pitch;
        set
        {
            if (!float.IsFinite(value) || value < 0f)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "The pitch must be a finite number, 0 or more.");
            }

            if (_pitch != value)
            {
                _pitch = value;
                AnnounceChange();
            }
        }
    }

    /// <summary>Loudness from 0 to 1; values outside are clamped.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            if (float.IsNaN(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "The volume must be a number from 0 to 1.");
            }

            var clamped = Math.Clamp(value, 0f, 1f);
            if (_volume != clamped)
            {
                _volume = clamped;
                AnnounceChange();
            }
        }
    }

    /// <summary>
    /// The playback position of the source's own voice, in seconds into its clip; 0 when it is not playing. Setting
    /// it moves the playing voice there (clamped to its clip); while the voice is silent it stays 0.
    /// </summary>
    public new float Time
    {
        get => (float)_time;
        set
        {
            if (!_playing || _playingClip is null)
            {
                return;
            }

            _time = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, _playingClip.Length);
            Host.Audio.Enqueue(new AudioEvent(AudioEventKind.Seek, this, _playingClip, _pitch, _volume, (float)_time));
        }
    }

    /// <summary>True while the source's own voice or any of its one-shots plays.</summary>
    public bool IsPlaying => _playing || _oneShotCount > 0;

    /// <summary>One-shot voices still playing.</summary>
    public int OneShotCount => _oneShotCount;

    /// <summary>Plays <see cref="Clip"/> from the start on the source's own voice, cutting off what that voice played.
    /// Does nothing without a clip; a disabled source logs a warning instead.</summary>
    public void Play()
    {
        var clip = _clip;
        if (clip is null || !CanPlay())
        {
            return;
        }

        _playingClip = clip;
        _time = 0d;
        _playing = clip.Length > 0f;
        _startFrame = Host.Time.FrameCount;
        Host.Audio.Enqueue(new AudioEvent(AudioEventKind.Play, this, clip, _pitch, _volume));
    }

    /// <summary>Plays <paramref name="clip"/> once on an extra voice, at the current pitch and
    /// <paramref name="volumeScale"/> times the volume, overlapping whatever plays.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!CanPlay() || clip.Length <= 0f)
        {
            return;
        }

        if (_oneShotCount == _oneShots.Length)
        {
            Array.Resize(ref _oneShots, Math.Max(4, _oneShots.Length * 2));
        }

        _oneShots[_oneShotCount++] = new OneShotVoice(clip.Length, _pitch, Host.Time.FrameCount);
        var volume = _volume * Math.Clamp(float.IsNaN(volumeScale) ? 1f : volumeScale, 0f, 1f);
        Host.Audio.Enqueue(new AudioEvent(AudioEventKind.PlayOneShot, this, clip, _pitch, volume));
    }

    /// <summary>Silences the source's own voice and its one-shots; the position goes back to 0.</summary>
    public void Stop()
    {
        var wasPlaying = IsPlaying;
        _playing = false;
        _playingClip = null;
        _time = 0d;
        _oneShotCount = 0;
        if (wasPlaying && IsAlive)
        {
            Host.Audio.Enqueue(new AudioEvent(AudioEventKind.Stop, this, null, _pitch, _volume));
        }
    }

    protected override void LateUpdate() => Advance(Host.Time.UnscaledDeltaTime, Host.Time.FrameCount);

    protected override void OnDisable() => Stop();

    /// <summary>Moves the voices on by <paramref name="realSeconds"/>; voices that began in <paramref name="frame"/> wait.</summary>
    internal void Advance(float realSeconds, long frame)
    {
        if (_playing && _startFrame != frame)
        {
            _time += (double)realSeconds * _pitch;
            if (_time >= _playingClip!.Length)
            {
                _playing = false;
                _playingClip = null;
                _time = 0d;
            }
        }

        var kept = 0;
        for (var i = 0; i < _oneShotCount; i++)
        {
            var voice = _oneShots[i];
            if (voice.StartFrame != frame)
            {
                voice = voice with { Remaining = voice.Remaining - (realSeconds * voice.Pitch) };
            }

            if (voice.Remaining > 0f)
            {
                _oneShots[kept++] = voice;
            }
        }

        _oneShotCount = kept;
    }

    private bool CanPlay()
    {
        if (IsActiveAndEnabled)
        {
            return true;
        }

        if (IsAlive)
        {
            Log.Warning("Can not play a disabled audio source");
        }

        return false;
    }

    private void AnnounceChange()
    {
        if (_playing && IsAlive)
        {
            Host.Audio.Enqueue(new AudioEvent(AudioEventKind.Change, this, _playingClip, _pitch, _volume));
        }
    }

    /// <summary>A one-shot still sounding: clip seconds left, its pitch, and the frame it began in.</summary>
    private readonly record struct OneShotVoice(float Remaining, float Pitch, long StartFrame);
}
