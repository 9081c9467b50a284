/*
 * Checks the watchdog that measures the frame rate after start and turns shadows off on a slow
 * machine. Each test builds a headless host through Start, feeds it frames of a chosen length,
 * then reads the verdict from the static Instance, the host's quality switch and its stored
 * settings. Game time comes from the frame lengths passed in, so the speed of the machine running
 * the tests plays no part in the verdict.
 */
using GemFuse.Engine;
using GemFuse.Engine.Logging;
using GemFuse.Engine.Scenes;
using GemFuse.Game.Feedback;

namespace GemFuse.Game.Tests.Feedback;

public sealed class OptimizationManagerTests
{
    /// <summary>
    /// The limit is strict: 27.9 fps counts as slow, 28 fps passes.
    /// </summary>
    [Theory]
    [InlineData(27.9f, true)]
    [InlineData(28f, false)]
    [InlineData(60f, false)]
    [InlineData(20f, true)]
    public void A_steady_frame_rate_below_28_turns_shadows_off_and_is_stored(float framesPerSecond, bool slow)
    {
        using var host = Start();
        var watchdog = OptimizationManager.Instance!;

        // Fourteen seconds reach past the last sample, which falls at about 13 s.
        host.RunFor(14.0, 1f / framesPerSecond);

        Assert.True(watchdog.IsMeasurementDone);
        Assert.Equal(slow, watchdog.isFPSBelowMinValue);
        Assert.Equal(!slow, host.Quality.ShadowsEnabled);
        Assert.Equal(slow ? 1 : 0, host.Settings.GetInt(OptimizationManager.StoredKey, 0));
        // A pass must leave the key absent. The line above can't show that, since its default of 0
        // would also match a stored 0.
        Assert.Equal(slow, host.Settings.HasKey(OptimizationManager.StoredKey));
    }

    [Fact]
    public void The_verdict_comes_after_ten_samples_taken_from_4_to_13_seconds()
    {
        using var host = Start();
        var watchdog = OptimizationManager.Instance!;

        // At 12.9 s the tenth sample is still due; the further 0.2 s below crosses 13 s and brings
        // the verdict.
        host.RunFor(12.9, 1f / 20f);
        Assert.False(watchdog.IsMeasurementDone);
        Assert.True(host.Quality.ShadowsEnabled);

        host.RunFor(0.2, 1f / 20f);
        Assert.True(watchdog.IsMeasurementDone);
        Assert.False(host.Quality.ShadowsEnabled);
    }

    [Fact]
    public void Only_the_latest_fifty_frames_count_so_a_slow_start_passes()
    {
        using var host = Start();

        // Loading stutters for 3 s; a second of 60 fps then fills the ring before the first sample.
        host.RunFor(3.0, 1f / 10f);
        // Fifty frames at 60 fps last about 0.83 s, so the stutter has left the ring by about 3.8
        // s.
        host.RunFor(11.5, 1f / 60f);

        Assert.True(OptimizationManager.Instance!.IsMeasurementDone);
        Assert.False(OptimizationManager.Instance.isFPSBelowMinValue);
        Assert.True(host.Quality.ShadowsEnabled);
    }

    [Fact]
    public void A_stored_slow_verdict_skips_the_measurement_and_keeps_shadows_off()
    {
        using var host = Start(storedSlow: true);
        var watchdog = OptimizationManager.Instance!;
        // One frame is enough here, while a measured verdict would need 13 s.
        host.Step(FixedSteps.Frame);

        Assert.True(watchdog.isFPSBelowMinValue);
        Assert.True(watchdog.IsMeasurementDone);
        Assert.False(host.Quality.ShadowsEnabled);

        // Fast frames change nothing: there is no measurement to pass.
        host.RunFor(14.0, 1f / 60f);
        Assert.True(watchdog.isFPSBelowMinValue);
        Assert.False(host.Quality.ShadowsEnabled);
    }

    [Fact]
    public void The_watchdog_outlives_scene_loads_and_a_second_one_removes_itself()
    {
        using var host = Start();
        var first = OptimizationManager.Instance!;

        host.Scenes.LoadScene(1);
        host.RunFrames(3);

        Assert.Same(first, OptimizationManager.Instance);
        Assert.True(first.IsAlive);
        var watchdogs = host.Scenes.FindObjectsOfType<OptimizationManager>();
        Assert.Same(first, Assert.Single(watchdogs));

        // The measurement runs on across the load.
        host.RunFor(14.0, 1f / 20f);
        Assert.True(first.isFPSBelowMinValue);
    }

    [Fact]
    public void The_frame_rate_is_fifty_frames_over_their_summed_durations()
    {
        using var host = Start();
        // Fifty frames of 0.025 s sum to 1.25 s, and 50 / 1.25 gives 40.
        host.RunFrames(50, 1f / 40f);

        Assert.Equal(40f, OptimizationManager.Instance!.CalculateFPS(), 0.01f);
    }

    private static GameHost Start(bool storedSlow = false)
    {
        // Both scenes use this builder, so loading scene 1 creates the second watchdog that has to
        // remove itself.
        static void Build(GameHost host) => new GameObject(host, "OptimizationManager").AddComponent<OptimizationManager>();
        var host = new GameHost(new GameHostOptions
        {
            RethrowExceptions = true,
            Log = new GameLog(),
            Scenes = new SceneList([new SceneDefinition("First", "content/scenes/First", Build), new SceneDefinition("Second", "content/scenes/Second", Build)]),
        });
        // The verdict must be stored before the host starts, because the watchdog already exists
        // when Start returns.
        if (storedSlow)
        {
            host.Settings.SetInt(OptimizationManager.StoredKey, 1);
        }

        host.Start();
        return host;
    }
}
