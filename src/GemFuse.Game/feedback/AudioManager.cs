using System.Collections;
using GemFuse.Engine;
using GemFuse.Engine.Audio;
using GemFuse.Engine.Scenes;
using GemFuse.Engine.Timing;
using GemFuse.Game.Levels;
using GemFuse.Game.Ui.Settings;

namespace GemFuse.Game.Feedback;

/// <summary>
/// Every sound effect: the chain's link tones on their own voice, whose pitch climbs a tenth per linked gem, and
/// one-shots, all silenced by the player's sound setting. The screens' sounds (the win screen, the payout, coins
/// arriving) play at the interface volume, every other sound at the effect volume.
/// </summary>
public sealed class AudioManager : Component
{
    public const int RoundRobinVoices = 7;

    private static readonly WaitForSeconds ToneGap = new(0.07f);

    public List<AudioSource> audioSources = [];
    public AudioSource mergeSource = null!;
    public AudioSource? audioSource;
    public AudioClip? coinOnCorrect;
    public AudioClip? deSelect;
    public AudioClip? movementCorrect;
    public AudioClip? unlock;

    /// <summary>The win screen's sound; the screen plays it through <see cref="PlayOneShot(AudioClip?, bool)"/>.</summary>
    public AudioClip? winScreenSound;

    /// <summary>The next-level button's sound as its payout starts.</summary>
    public AudioClip? nextButtonCoins;

    /// <summary>Coins arriving in the wallet.</summary>
    public AudioClip? coins;
    public float pitchValue = 1f;

    private int counter;

    // A released chain's tones; the ended ones run again.
    private readonly RoutinePool<ToneTrainRoutine> _toneTrains;

    public AudioManager() => _toneTrains = new RoutinePool<ToneTrainRoutine>(pool => new ToneTrainRoutine(this, pool));

    /// <summary>The live AudioManager of the game running on this thread, or none.</summary>
    public static AudioManager? Instance => GameHost.Current?.Instances.Find<AudioManager>();

    private static bool IsSoundOn => LevelManager.Instance?.isAudio ?? true;

    public void PlayMergeShot(int count, bool plus, bool deSelectActive)
    {
        if (!IsSoundOn)
        {
            return;
        }

        if (count == 1)
        {
            // A single tone has nothing to wait for: each link of a drawn chain plays one, without a routine.
            PlayMergeTone(deSelectActive ? deSelect : movementCorrect, plus);
            return;
        }

        RunRoutine(_toneTrains.Take().Begin(count, plus, deSelectActive ? deSelect : movementCorrect));
    }

    /// <summary>Steps the pitch a tenth up or down; past 6, or down to 1 or below, it falls back to 1.</summary>
    public void SetPitchValue(bool plus)
    {
        var x = plus ? pitchValue + 0.1f : pitchValue - 0.1f;
        pitchValue = x > 1f && x <= 6f ? x : 1f;
    }

    public void PlayOneShot(AudioClip? sound, bool normalOpen)
    {
        if (!IsSoundOn || sound is null)
        {
            return;
        }

        if (normalOpen)
        {
            if (audioSource is not null)
            {
                audioSource.Clip = sound;
                audioSource.PlayOneShot(sound, VolumeOf(sound));
            }

            return;
        }

        counter = counter + 1 >= audioSources.Count ? 0 : counter + 1;
        var voice = audioSources[counter];
        voice.Clip = sound;
        voice.Volume = VolumeOf(sound);
        voice.Time = 0f;
        voice.Play();
    }

    public IEnumerator PlayOneShot(AudioClip? sound, bool normalOpen, float waitTime)
    {
        yield return new WaitForSeconds(waitTime);
        PlayOneShot(sound, normalOpen);
    }

    public IEnumerator StopAudioSource(AudioClip sound, float waitTime)
    {
        yield return new WaitForSeconds(waitTime);
        if (!IsSoundOn)
        {
            yield break;
        }

        AudioSource? longest = null;
        foreach (var voice in audioSources)
        {
            if (voice.Clip == sound && voice.Time != 0f && (longest is null || voice.Time > longest.Time))
            {
                longest = voice;
            }
        }

        longest?.Stop();
    }

    protected override void Awake()
    {
        if (Exists(Host.Instances.Find<AudioManager>()))
        {
            Destroy(GameObject);
        }
        else
        {
            Host.Instances.Set(this);
        }

        for (var i = 0; i < RoundRobinVoices; i++)
        {
            audioSources.Add(GameObject.AddComponent<AudioSource>());
        }

        mergeSource = GameObject.AddComponent<AudioSource>();
    }

    /// <summary>The gain of <paramref name="sound"/>: the interface volume for the screens' own sounds, else the
    /// effect volume.</summary>
    public float VolumeOf(AudioClip sound) =>
        sound == winScreenSound || sound == nextButtonCoins || sound == coins
            ? PlayerPreferences.InterfaceVolume(Settings)
            : PlayerPreferences.EffectVolume(Settings);

    private void PlayMergeTone(AudioClip? clip, bool plus)
    {
        mergeSource.Clip = clip;
        SetPitchValue(plus);
        mergeSource.Pitch = pitchValue;
        if (clip is not null)
        {
            mergeSource.PlayOneShot(clip, PlayerPreferences.EffectVolume(Settings));
        }
    }

    /// <summary><c>count</c> tones of one clip, one every <see cref="ToneGap"/>, the pitch stepping each time.</summary>
    private sealed class ToneTrainRoutine(AudioManager audio, RoutinePool<ToneTrainRoutine> pool) : PooledRoutine<ToneTrainRoutine>(pool)
    {
        private int _left;
        private bool _plus;
        private AudioClip? _clip;

        public ToneTrainRoutine Begin(int count, bool plus, AudioClip? clip)
        {
            (_left, _plus, _clip) = (count, plus, clip);
            Current = null;
            return this;
        }

        public override bool MoveNext()
        {
            if (_left <= 0)
            {
                Current = null;
                _clip = null;
                return false;
            }

            _left--;
            audio.PlayMergeTone(_clip, _plus);
            Current = ToneGap;
            return true;
        }
    }
}
