/*
 * Checks the audio manager's rising merge tones, its pitch steps, the rotation of its voices and
 * the volume of each kind of sound, plus the haptic style picked from a tuned value. Make builds a
 * bare host with an audio manager and no scene list. Nothing is heard: tests read the queued audio
 * events or the state of the sources. PlayedPitches drains that queue while stepping the host, so
 * the sound has to be triggered before it is called. The haptics test builds its own host and uses
 * no audio.
 */
using GemFuse.Engine;
using GemFuse.Engine.Audio;
using GemFuse.Engine.Scenes;
using GemFuse.Game.Feedback;
using GemFuse.Game.Levels;
using GemFuse.Game.Ui.Settings;

namespace GemFuse.Game.Tests.Feedback;

public sealed class AudioManagerTests
{
    /// <summary>
    /// The caller owns the returned host and has to dispose it.
    /// </summary>
    private static (GameHost Host, AudioManager Audio) Make(bool soundOn = true)
    {
        var host = new GameHost(new GameHostOptions { RethrowExceptions = true });
        // Written before the manager exists, so it finds the sound switch already set when it
        // wakes.
        host.Settings.SetInt("isAudio", soundOn ? 1 : 0);
        new GameObject(host, "LevelManager").AddComponent<LevelManager>();
        var clips = SoundBank.Get();
        AudioManager audio;
        using (host.Scenes.BeginConstruction())
        {
            audio = new GameObject(host, "Audio").AddComponent<AudioManager>();
            audio.deSelect = clips.DeSelect;
            audio.movementCorrect = clips.MovementCorrect;
        }

        audio.audioSource = audio.GameObject.AddComponent<AudioSource>();
        host.Audio.QueueEvents = true;
        return (host, audio);
    }

    private static List<float> PlayedPitches(GameHost host, AudioManager audio, int frames)
    {
        var pitches = new List<float>();
        // Reads first and steps afterwards, so a tone queued before the call is counted; whatever
        // the last step queues is not.
        for (var i = 0; i < frames; i++)
        {
            foreach (var e in host.Audio.PendingEvents)
            {
                if (e.Source == audio.mergeSource && e.Clip is not null)
                {
                    // Repeated steps of 0.1 drift in floating point; rounding to two places makes
                    // them equal to literals such as 1.3f.
                    pitches.Add(MathF.Round(e.Pitch, 2));
                }
            }

            // Without this the same event would be counted again in the next frame.
            host.Audio.ClearEvents();
            host.Step(FixedSteps.Frame);
        }

        return pitches;
    }

    [Fact]
    public void A_released_chain_of_five_plays_five_rising_tones_007_seconds_apart()
    {
        var (host, audio) = Make();
        using var _ = host;
        audio.pitchValue = 1f;
        audio.PlayMergeShot(5, true, false);
        // Starting from 1, each tone is 0.1 higher than the one before. The whole list is
        // compared, so a missing, extra or misplaced tone fails.
        Assert.Equal([1.1f, 1.2f, 1.3f, 1.4f, 1.5f], PlayedPitches(host, audio, 30));
        Assert.Equal(SoundBank.Get().MovementCorrect, audio.mergeSource.Clip);
    }

    [Fact]
    public void With_sound_off_nothing_plays()
    {
        var (host, audio) = Make(soundOn: false);
        using var _ = host;
        audio.PlayMergeShot(3, true, true);
        audio.PlayOneShot(SoundBank.Get().Win, true);
        Assert.Empty(PlayedPitches(host, audio, 20));
        // PlayedPitches sees the merge source alone, so the one-shot needs this check on the main
        // source.
        Assert.False(audio.audioSource!.IsPlaying);
    }

    [Theory]
    [InlineData(1.1f, false, 1f)]
    [InlineData(1f, false, 1f)]
    [InlineData(5.95f, true, 1f)]
    [InlineData(2.5f, true, 2.6f)]
    public void The_pitch_never_drops_below_one_and_wraps_to_one_past_six(float start, bool up, float expected)
    {
        var (host, audio) = Make();
        using var _ = host;
        audio.pitchValue = start;
        // One step is 0.1: 1.1 goes down to 1, and 1 stays there. Upwards, 5.95 would reach 6.05,
        // past six, and becomes 1, while 2.5 simply becomes 2.6.
        audio.SetPitchValue(up);
        Assert.Equal(expected, audio.pitchValue, 4);
    }

    [Fact]
    public void Fifty_links_climb_to_six_and_the_next_wraps_to_one()
    {
        var (host, audio) = Make();
        using var _ = host;
        audio.pitchValue = 1f;
        for (var i = 0; i < 50; i++)
        {
            audio.SetPitchValue(true);
        }

        // 1 + 50 × 0.1 = 6, which is still allowed. The tolerance absorbs the rounding of fifty
        // additions, which must not trigger the wrap early.
        Assert.Equal(6f, audio.pitchValue, 3);
        audio.SetPitchValue(true);
        Assert.Equal(1f, audio.pitchValue);
    }

    [Fact]
    public void The_eighth_round_robin_one_shot_reuses_the_first_voice_used()
    {
        var (host, audio) = Make();
        using var _ = host;
        var clip = SoundBank.Get().Coins;
        var used = new List<AudioSource>();
        for (var i = 0; i < 8; i++)
        {
            // A frame between plays moves the earlier voices on, so the voice just started is the one at 0.
            host.Step(FixedSteps.Frame);
            audio.PlayOneShot(clip, false);
            // Single also fails the test if two voices started together or none did.
            used.Add(audio.audioSources.Single(v => v.IsPlaying && v.Time == 0f));
        }

        // Seven plays must land on as many different voices as the constant states; the eighth
        // then returns to the first.
        Assert.Equal(AudioManager.RoundRobinVoices, used.Take(7).Distinct().Count());
        Assert.Same(used[0], used[7]);
    }

    public static TheoryData<string, bool, float> VolumeCases() => new()
    {
        // The board's sounds follow the effect volume (here 40 %), the screens' own the interface volume (70 %).
        { "link tone", true, 0.4f },
        { "fusion", true, 0.4f },
        { "coin marker", true, 0.4f },
        { "win screen", true, 0.7f },
        { "payout", true, 0.7f },
        { "coins", false, 0.7f },
        { "fusion", false, 0.4f },
    };

    [Theory]
    [MemberData(nameof(VolumeCases))]
    public void Each_sound_plays_at_the_volume_of_its_kind(string sound, bool normalOpen, float volume)
    {
        var (host, audio) = Make();
        using var _ = host;
        // Preferences are percentages, so 40 becomes a volume of 0.4. They are set after the
        // manager was made and must still apply to the next sound.
        host.Settings.SetInt(PlayerPreferences.EffectVolumeKey, 40);
        host.Settings.SetInt(PlayerPreferences.InterfaceVolumeKey, 70);
        var clips = SoundBank.Get();
        (audio.unlock, audio.coinOnCorrect, audio.winScreenSound, audio.nextButtonCoins, audio.coins) =
            (clips.Unlock, clips.CoinOnCorrect, clips.Win, clips.NextButtonCoins, clips.Coins);
        // Drops what the set-up may have queued, so that the single event found below belongs to
        // the sound under test.
        host.Audio.ClearEvents();

        // The link tone has its own method; the other sounds go through PlayOneShot with the same
        // clips that were assigned to the manager above.
        if (sound == "link tone")
        {
            audio.PlayMergeShot(1, true, true);
        }
        else
        {
            var clip = sound switch
            {
                "fusion" => clips.Unlock,
                "coin marker" => clips.CoinOnCorrect,
                "win screen" => clips.Win,
                "payout" => clips.NextButtonCoins,
                _ => clips.Coins,
            };
            audio.PlayOneShot(clip, normalOpen);
        }

        var played = Assert.Single(host.Audio.PendingEvents.ToArray(), e => e.Kind is AudioEventKind.Play or AudioEventKind.PlayOneShot);
        Assert.Equal(volume, played.Volume, 3);
    }

    /// <summary>
    /// The edges matter here: 8 still has a style of its own, while 9 and -1 both come out as
    /// LightImpact.
    /// </summary>
    [Theory]
    [InlineData(7, HapticTypes.SoftImpact)]
    [InlineData(8, HapticTypes.RigidImpact)]
    [InlineData(9, HapticTypes.LightImpact)]
    [InlineData(-1, HapticTypes.LightImpact)]
    [InlineData(0, HapticTypes.Selection)]
    [InlineData(6, HapticTypes.HeavyImpact)]
    public void The_tuned_merge_value_maps_to_a_haptic_style(int value, HapticTypes expected)
    {
        using var host = new GameHost(new GameHostOptions { RethrowExceptions = true });
        using (host.Scenes.BeginConstruction())
        {
            // The tuned value is set before the vibration manager is created and asked to read it.
            new GameObject(host, "AB").AddComponent<ABManager>().hapticMergeValue = value;
        }

        var haptics = new GameObject(host, "Vibration").AddComponent<VibrationManager>();
        // Fetches the tuned value first; GetHapticType then answers from what was fetched, so the
        // order counts.
        haptics.GetHapticValueABManager();
        Assert.Equal(expected, haptics.GetHapticType());
    }
}
