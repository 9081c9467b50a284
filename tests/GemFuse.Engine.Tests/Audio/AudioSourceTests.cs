/*
 * Drives an AudioSource inside a test host whose frames are stepped by hand, so playback is
 * checked without a sound device. The source keeps its own clock: running frames advances the
 * position of its clip and of its one-shots, and the tests compare that position with frame counts
 * at 60 frames a second. With QueueEvents on, calls on the source also leave events in host.Audio,
 * and their order and contents are what a backend would receive. Silent clips from the Clip helper
 * supply exact lengths, since only sample count and rate matter here.
 */
using GemFuse.Engine.Audio;
using GemFuse.Engine.Logging;
using GemFuse.Engine.Scenes;

namespace GemFuse.Engine.Tests.Audio;

public sealed class AudioSourceTests
{
    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(2f, 1f)]
    [InlineData(0.5f, 0f)]
    public void The_position_runs_with_real_time_times_pitch_and_play_ends_at_the_clip_end(float pitch, float timeScale)
    {
        // The third row sets the time scale to 0 and still expects movement, so the position must
        // follow the real frame time and not the scaled game time. At pitch 0.5, 15 frames of 1/60
        // s give 0.25 * 0.5 = 0.125 s.
        using var host = TestHost.Create();
        var source = CreateSource(host, Clip(seconds: 1f));
        source.Pitch = pitch;
        host.Time.TimeScale = timeScale;
        host.Step(TestHost.Frame);

        source.Play();
        host.RunFrames(15);

        Assert.True(source.IsPlaying);
        Assert.Equal(0.25f * pitch, source.Time, 3);

        // Runs to one frame past the computed end so that float rounding cannot leave the clip
        // just short of it. At pitch 2 the clip needs 30 frames: 15 have run and 16 more follow,
        // 31 in all.
        host.RunFrames((int)MathF.Ceiling(60f / pitch) - 15 + 1);
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
    }

    [Fact]
    public void The_position_starts_moving_in_the_frame_after_play()
    {
        using var host = TestHost.Create();
        var source = CreateSource(host, Clip(seconds: 1f));
        // Playing from inside Update, unlike the other tests, makes the start fall within a frame
        // that is still being processed; that frame must not count towards the position.
        var starter = source.GameObject.AddComponent<PlayInUpdate>();
        starter.Source = source;
        host.Step(TestHost.Frame);
        Assert.True(source.IsPlaying);
        Assert.Equal(0f, source.Time);

        host.Step(TestHost.Frame);
        Assert.Equal(TestHost.Frame, source.Time, 5);
    }

    [Fact]
    public void Play_restarts_the_voice_and_one_shots_overlap_without_moving_it()
    {
        using var host = TestHost.Create();
        host.Audio.QueueEvents = true;
        var clip = Clip(seconds: 1f);
        var shot = Clip(seconds: 0.25f);
        var source = CreateSource(host, clip);
        host.Step(TestHost.Frame);

        source.Play();
        host.RunFrames(30);
        source.Play();
        Assert.Equal(0f, source.Time);

        source.PlayOneShot(shot);
        source.PlayOneShot(shot, volumeScale: 0.5f);
        Assert.Equal(2, source.OneShotCount);
        // A shot of 0.25 s lasts 15 frames, so 16 frames end both, while the one-second clip
        // restarted above is only at 16/60 s.
        host.RunFrames(16);
        Assert.Equal(0, source.OneShotCount);
        Assert.Equal(16f / 60f, source.Time, 3);

        // The restart queues a second Play with no Stop before it, and the shots that ran out by
        // themselves add no event either.
        var events = host.Audio.PendingEvents.ToArray();
        Assert.Equal(
            [AudioEventKind.Play, AudioEventKind.Play, AudioEventKind.PlayOneShot, AudioEventKind.PlayOneShot],
            events.Select(e => e.Kind));
        Assert.All(events, e => Assert.Same(source, e.Source));
        Assert.Same(shot, events[3].Clip);
        Assert.Equal(0.5f, events[3].Volume);
    }

    [Fact]
    public void A_one_shot_alone_keeps_the_source_playing_until_it_ends()
    {
        using var host = TestHost.Create();
        var source = CreateSource(host, clip: null);
        source.Pitch = 2f;
        host.Step(TestHost.Frame);

        // The shot starts at pitch 2, so its 0.5 s take 15 frames. Lowering the pitch afterwards
        // must not stretch it: at pitch 1 it would last 30 frames and still be playing after the
        // 16 run below.
        source.PlayOneShot(Clip(seconds: 0.5f));
        source.Pitch = 1f;

        host.RunFrames(14);
        Assert.True(source.IsPlaying);
        // The source has no clip, so its own position stays at 0 although the shot makes IsPlaying
        // true.
        Assert.Equal(0f, source.Time);
        host.RunFrames(2);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Stop_silences_every_voice_once()
    {
        using var host = TestHost.Create();
        host.Audio.QueueEvents = true;
        var source = CreateSource(host, Clip(seconds: 1f));
        host.Step(TestHost.Frame);
        source.Play();
        source.PlayOneShot(Clip(seconds: 1f));
        host.RunFrames(3);

        source.Stop();
        // The second call finds nothing playing and must queue nothing, which the count of one
        // Stop event below proves.
        source.Stop();

        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
        Assert.Equal(1, CountOf(host, AudioEventKind.Stop));
    }

    [Fact]
    public void Pitch_volume_and_position_changes_reach_a_playing_voice_only()
    {
        using var host = TestHost.Create();
        host.Audio.QueueEvents = true;
        var source = CreateSource(host, Clip(seconds: 2f));
        host.Step(TestHost.Frame);

        // Before Play, a new pitch is stored without an event and a new position is ignored, so
        // the queue stays empty.
        source.Pitch = 1.5f;
        source.Time = 1f;
        Assert.Equal(0f, source.Time);
        Assert.Equal(0, host.Audio.PendingEvents.Length);

        source.Play();
        source.Pitch = 1.2f;
        source.Volume = 0.4f;
        // Past the end of the two-second clip, so the position is clamped to 2, and the Seek event
        // carries the clamped value.
        source.Time = 5f;

        Assert.Equal(2f, source.Time);
        var events = host.Audio.PendingEvents;
        Assert.Equal(4, events.Length);
        Assert.Equal(AudioEventKind.Change, events[1].Kind);
        Assert.Equal(1.2f, events[1].Pitch);
        Assert.Equal(0.4f, events[2].Volume);
        // Expected queue: Play, Change for the pitch, Change for the volume, Seek. The last one
        // carries the current pitch and volume along with the position.
        Assert.Equal(new AudioEvent(AudioEventKind.Seek, source, source.Clip, 1.2f, 0.4f, 2f), events[3]);

        // Volume above 1 is clamped, whereas a negative pitch is refused with an exception.
        source.Volume = 3f;
        Assert.Equal(1f, source.Volume);
        Assert.Throws<ArgumentOutOfRangeException>(() => source.Pitch = -1f);
    }

    [Fact]
    public void A_disabled_source_plays_nothing_and_disabling_stops_it()
    {
        using var host = TestHost.Create();
        host.Audio.QueueEvents = true;
        var source = CreateSource(host, Clip(seconds: 1f));
        host.Step(TestHost.Frame);
        source.Play();

        source.Enabled = false;
        Assert.False(source.IsPlaying);
        Assert.Equal(AudioEventKind.Stop, host.Audio.PendingEvents[^1].Kind);

        // Empties the queue of the earlier Play and Stop, so the zero count below speaks only for
        // the calls made while disabled.
        host.Audio.ClearEvents();
        source.Play();
        source.PlayOneShot(Clip(seconds: 1f));
        Assert.False(source.IsPlaying);
        Assert.Equal(0, host.Audio.PendingEvents.Length);
        Assert.True(host.Log.Contains(LogLevel.Warning, "Can not play a disabled audio source"));
    }

    [Fact]
    public void Without_a_backend_nothing_is_queued()
    {
        // QueueEvents keeps its default here; the source still counts as playing, because its
        // state does not depend on anyone consuming events.
        using var host = TestHost.Create();
        var source = CreateSource(host, Clip(seconds: 1f));
        host.Step(TestHost.Frame);

        source.Play();
        source.PlayOneShot(Clip(seconds: 1f));

        Assert.True(source.IsPlaying);
        Assert.Equal(0, host.Audio.PendingEvents.Length);
    }

    [Fact]
    public void Idle_and_playing_sources_allocate_nothing_per_frame()
    {
        using var host = TestHost.Create();
        var idle = CreateSource(host, Clip(seconds: 1f));
        // At 100 s the clip and the shot outlast the measured rounds, so the busy source is never
        // measured after falling silent.
        var busy = CreateSource(host, Clip(seconds: 100f));
        host.Step(TestHost.Frame);
        busy.Play();
        busy.PlayOneShot(Clip(seconds: 100f));
        host.RunFrames(3);

        // Frame numbers start above those the host has already run and grow by one each round, so
        // each Advance belongs to a later frame than the Play.
        var frame = 10L;
        void Round()
        {
            idle.Advance(TestHost.Frame, frame);
            busy.Advance(TestHost.Frame, frame);
            frame++;
        }

        Assert.Equal(0, AllocationProbe.SteadyStateBytes(Round, rounds: 90, warmUpRounds: 50));
        Assert.True(busy.IsPlaying);
    }

    /// <summary>
    /// Length is samples divided by rate: 22050 / 44100 = 0.5 s. A clip with no samples is allowed
    /// and lasts 0 s.
    /// </summary>
    [Theory]
    [InlineData(44100, 22050, 0.5f)]
    [InlineData(8000, 0, 0f)]
    public void A_clip_lasts_its_samples_over_its_rate(int sampleRate, int samples, float seconds)
    {
        var clip = new AudioClip("Tone", new float[samples], sampleRate);
        Assert.Equal(seconds, clip.Length, 5);
        Assert.Equal(samples, clip.SampleCount);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-44100)]
    public void A_clip_needs_a_positive_sample_rate(int sampleRate) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new AudioClip("Bad", new float[10], sampleRate));

    private static int CountOf(GameHost host, AudioEventKind kind)
    {
        var count = 0;
        foreach (var e in host.Audio.PendingEvents)
        {
            count += e.Kind == kind ? 1 : 0;
        }

        return count;
    }

    /// <summary>
    /// At 1000 samples a second, 0.25 s becomes 250 zero samples. The cast drops any fraction of a
    /// sample, so lengths should be whole milliseconds.
    /// </summary>
    private static AudioClip Clip(float seconds) => new("Clip", new float[(int)(seconds * 1000f)], 1000);

    /// <summary>
    /// With a null clip the source has no voice of its own and can sound only through one-shots.
    /// </summary>
    private static AudioSource CreateSource(GameHost host, AudioClip? clip)
    {
        var source = new GameObject(host, "Speaker").AddComponent<AudioSource>();
        source.Clip = clip;
        return source;
    }

    /// <summary>
    /// Starts its source once, in its first Update. Source must be set before the host steps, or
    /// that Update fails on null.
    /// </summary>
    private sealed class PlayInUpdate : Component
    {
        public AudioSource? Source { get; set; }

        private bool _played;

        protected override void Update()
        {
            // Without this guard each frame would restart the clip, and the position could never
            // leave 0.
            if (!_played)
            {
                _played = true;
                Source!.Play();
            }
        }
    }
}
