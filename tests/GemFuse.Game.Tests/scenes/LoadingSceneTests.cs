/*
 * Runs a whole GameHost through the loading scene and into a level, and checks what exists there,
 * when the level loads, how remote values change the tuning, and what the player is told when the
 * settings file cannot be written or opened. Tests go through Start, which resets the level
 * repository, starts the host and steps one frame, so their checks begin after that frame. Game
 * time moves only when a test steps the host, and the test that waits out a held file moves a fake
 * clock in step with it. RemoteConfig's instance is static, so a test that replaces it puts Empty
 * back in a finally block.
 */
using GemFuse.Engine;
using GemFuse.Engine.Input;
using GemFuse.Engine.Logging;
using GemFuse.Engine.Scenes;
using GemFuse.Engine.Storage;
using GemFuse.Engine.UI;
using GemFuse.Game.Devtools;
using GemFuse.Game.Feedback;
using GemFuse.Game.Levels;
using GemFuse.Game.Scenes;
using GemFuse.Game.Services;
using GemFuse.Game.Tests.Harness;
using GemFuse.Game.Ui;
using GemFuse.Game.Ui.Settings;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Time.Testing;

namespace GemFuse.Game.Tests.Scenes;

public sealed class LoadingSceneTests
{
    /// <summary>
    /// One simulated frame in seconds. The tests stop a little before or after a deadline instead
    /// of exactly on it, so rounding in the sum of frames does not decide them.
    /// </summary>
    private const float Frame = 1f / 60f;

    [Fact]
    public void The_run_starts_in_the_loading_scene_with_the_parts_that_live_for_the_whole_run()
    {
        using var host = Start();

        Assert.Equal(LoadingSceneBuilder.SceneName, host.Scenes.ActiveScene.Name);
        Assert.Equal(0, host.Scenes.ActiveScene.BuildIndex);
        Assert.NotNull(ABManager.Instance);
        Assert.Equal(100, ABManager.Instance.levelsList.Count);
        Assert.Equal(0.3f, ABManager.Instance.sphereRadius);
        Assert.Equal(2f, ABManager.Instance.scaleCallValue);
        Assert.NotNull(ScenesManager.Instance);
        Assert.NotNull(OptimizationManager.Instance);
        Assert.Equal(GameContent.LoadShipped().Levels.Count, LevelHelperRepository.LevelHelperCount());
        // Level numbers count from 1 here, unlike the stored position, and a number without a
        // level answers null instead of throwing.
        Assert.Equal(7, LevelHelperRepository.GetLevel(7)!.levelIndex);
        Assert.Null(LevelHelperRepository.GetLevel(101));
    }

    /// <summary>
    /// With a start value of 1 the bar is full from the beginning, yet the level must still wait
    /// out the delay: the load goes by elapsed time, not by the slider's value.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    public void The_bar_fills_over_the_loading_time_and_the_stored_level_loads_exactly_then(float startValue)
    {
        var settings = StoredSettings.InMemory();
        // The stored position counts from 0, so 4 selects the fifth level, Level05Boss.
        settings.SetInt(ScenesManager.LevelIndexKey, 4);
        using var host = Start(settings);
        var slider = host.Scenes.FindObjectOfType<LoadingSlider>()!.slider!;
        // Start has already stepped a frame, so this replaces whatever value the bar had by then.
        slider.SetValueWithoutNotify(startValue);
        var delay = ABManager.Instance!.loadingSceneDelayTime;

        host.RunFor(delay / 2, Frame);
        Assert.Equal(LoadingSceneBuilder.SceneName, host.Scenes.ActiveScene.Name);
        if (startValue == 0f)
        {
            // Half the delay has passed. The range accepts anything from half to nearly full, so
            // the fill need not be linear.
            Assert.InRange(slider.Value, 0.5f, 0.95f);
        }

        // Counting the frame that Start stepped, this ends about one frame short of the delay, so
        // the loading scene must still be active.
        host.RunFor(delay / 2 - (2 * Frame), Frame);
        Assert.Equal(LoadingSceneBuilder.SceneName, host.Scenes.ActiveScene.Name);

        // These frames carry the total just past the delay, which pins the load to a window of a
        // few frames.
        host.RunFor(2.5 * Frame, Frame);
        Assert.Equal("Level05Boss", host.Scenes.ActiveScene.Name);
        Assert.Equal(6, host.Scenes.ActiveScene.BuildIndex);
        // The manager made in the loading scene must survive the scene change, since the level
        // finds it as the same object.
        Assert.Same(ABManager.Instance, host.Scenes.FindObjectOfType<ABManager>());
    }

    [Fact]
    public void A_first_launch_loads_level_1_and_stores_its_position()
    {
        using var host = Start();

        host.RunFor(ABManager.Instance!.loadingSceneDelayTime + 0.1, Frame);

        Assert.Equal("Level01", host.Scenes.ActiveScene.Name);
        // The fallback of -1 differs from the expected 0, so the check passes only if position 0
        // was really stored.
        Assert.Equal(0, host.Settings.GetInt(ScenesManager.LevelIndexKey, -1));
    }

    [Fact]
    public void The_remote_configuration_is_read_over_the_tuning_file_once_at_start()
    {
        using var log = new GameLog();
        // The instance has to be set before Start, because the values are read once at start.
        // "two" is not a number, so that key alone keeps its 6 and logs a warning, while the other
        // two keys still apply.
        RemoteConfig.SetInstance(RemoteConfig.Parse("remote-config.json", """{ "levels": "3,1,2", "isTutorialOn": false, "levelLoopStartLevel": "two" }""", log));
        try
        {
            using var host = Start(log: log);

            Assert.Equal([3, 1, 2], ABManager.Instance!.levelsList);
            Assert.False(ABManager.Instance.isTutorialOn);
            Assert.Equal(6, ABManager.Instance.levelLoopStartLevel);
            Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("\"levelLoopStartLevel\"", StringComparison.Ordinal));

            host.RunFor(ABManager.Instance.loadingSceneDelayTime + 0.1, Frame);
            // With the order 3, 1, 2 and nothing stored, position 0 leads to level 3.
            Assert.Equal("Level03", host.Scenes.ActiveScene.Name);
        }
        finally
        {
            // Left in place, these values would reach later tests, such as the one that expects
            // GetInstance to answer Empty.
            RemoteConfig.SetInstance(RemoteConfig.Empty);
        }
    }

    [Fact]
    public void With_the_debug_flag_on_one_developer_console_holder_lives_from_the_loading_scene_through_every_level_load()
    {
        RemoteConfig.SetInstance(RemoteConfig.Parse("remote-config.json", """{ "isShowDebugMenu": true }"""));
        try
        {
            using var host = Start();
            var console = DebugConsole.Instance;
            Assert.True(Component.Exists(console), "the loading scene holds the console");

            host.RunFor(ABManager.Instance!.loadingSceneDelayTime + 0.1, Frame);
            Assert.Equal("Level01", host.Scenes.ActiveScene.Name);
            // Position 1 is the second level. This makes a second scene change, after the one out
            // of the loading scene, for the console to survive.
            ScenesManager.Instance!.levelIndex = 1;
            ScenesManager.Instance.LoadScene();
            host.RunFrames(3, Frame);

            Assert.Equal("Level02", host.Scenes.ActiveScene.Name);
            Assert.Same(console, DebugConsole.Instance);
            Assert.True(console!.GameObject.ActiveInHierarchy);
            // The check for the same instance would not notice a second console living beside the
            // first; this one does.
            Assert.Single(host.Scenes.FindObjectsOfType<DebugConsole>());
        }
        finally
        {
            RemoteConfig.SetInstance(RemoteConfig.Empty);
        }
    }

    [Fact]
    public void The_banner_says_progress_is_not_saved_while_the_file_refuses_writes_into_the_level_and_goes_once_they_are_stored()
    {
        var store = new RefusingSettingsStore();
        using var host = Start(new StoredSettings(store));
        Assert.NotNull(SettingsNotice.Instance);
        Assert.Null(SettingsNotice.Instance.ShownText);

        // Refusal begins before the level loads, because a first launch stores its position then,
        // and that gives the store a write to refuse.
        store.Refusing = true;
        host.RunFor(ABManager.Instance!.loadingSceneDelayTime + 0.5, Frame);

        Assert.Equal("Level01", host.Scenes.ActiveScene.Name);
        Assert.Equal("Progress is not saved right now: another program holds the settings file.", SettingsNotice.Instance.ShownText);
        Assert.Single(host.Scenes.FindObjectsOfType<SettingsNotice>());

        // The order matters: the store must accept writes before TryWritePending can store what
        // was held back, and the notice clears its text in the step that follows.
        store.Refusing = false;
        Assert.True(host.Settings.TryWritePending());
        host.Step(Frame);

        Assert.Null(SettingsNotice.Instance.ShownText);
    }

    [Fact]
    public void The_banner_says_progress_will_not_be_kept_and_why_when_the_settings_live_in_memory_only()
    {
        // The reason passed here becomes the end of the banner's sentence, after the colon.
        using var host = Start(StoredSettings.InMemory("the data folder cannot be created"));
        host.Step(Frame);

        Assert.Equal("Progress will not be kept: the data folder cannot be created.", SettingsNotice.Instance!.ShownText);
    }

    [Fact]
    public void A_settings_file_another_program_holds_exclusively_is_waited_for_on_the_loading_screen_and_the_stored_level_loads_once_it_is_free()
    {
        // Declared first so that it is disposed last: the host and the log are gone before the
        // folder is deleted.
        using var folder = new DataFolder();
        using (var stored = StoredSettings.Open(folder.Path, new GameLog()))
        {
            stored.SetInt(ScenesManager.LevelIndexKey, 4);
            stored.SetString("coin", "40");
        }

        // Disposed by hand midway through the test, because the release of the lock is the event
        // that ends the wait.
        var holder = HoldExclusively(Path.Combine(folder.Path, StoredSettings.FileName));
        using var log = new GameLog();
        var clock = new FakeTimeProvider();
        using var host = Start(StoredSettings.OpenHeld(folder.Path, log, clock), log, canQuit: true);

        // The wait in words, with Quit; none of the parts that read the player's progress is there yet.
        RunFor(host, clock, 3.0);
        Assert.Equal(LoadingSceneBuilder.SceneName, host.Scenes.ActiveScene.Name);
        Assert.Contains(host.Scenes.FindObjectsOfType<TextLabel>(), label => label.Text == "Waiting for the settings file: another program holds it");
        Assert.NotNull(host.Scenes.FindObjectOfType<QuitButton>());
        Assert.Null(host.Scenes.FindObjectOfType<LoadingSlider>());
        Assert.False(Component.Exists(ScenesManager.Instance));

        holder.Dispose();
        RunFor(host, clock, 0.5);
        Assert.NotNull(host.Scenes.FindObjectOfType<LoadingSlider>());
        // The bar did not exist during the wait, so the loading delay is run in full from here,
        // although more than three seconds have already passed.
        RunFor(host, clock, ABManager.Instance!.loadingSceneDelayTime + 0.1);

        Assert.Equal("Level05Boss", host.Scenes.ActiveScene.Name);
        Assert.Equal("40", host.Settings.GetString("coin"));
        Assert.Null(host.Settings.Problem);
    }

    [Fact]
    public void Escape_on_the_wait_for_the_settings_file_quits_where_the_game_may_end_itself()
    {
        using var folder = new DataFolder();
        // Opening and closing at once leaves a database with its settings table, which the INSERT
        // in HoldExclusively needs.
        using (StoredSettings.Open(folder.Path, new GameLog()))
        {
        }

        using var holder = HoldExclusively(Path.Combine(folder.Path, StoredSettings.FileName));
        using var host = Start(StoredSettings.OpenHeld(folder.Path, new GameLog()), canQuit: true);

        // The key is reported before the step, and that single step must be enough to handle it
        // even though the file is still held.
        host.Input.KeyPressed(Key.Escape);
        host.Step(Frame);

        Assert.True(host.Application.QuitRequested);
    }

    /// <summary>Frames of game time with the wall clock the settings go by keeping pace.</summary>
    private static void RunFor(GameHost host, FakeTimeProvider clock, double seconds)
    {
        // Runs whole frames until at least the asked time has passed; 0.5 seconds takes 30 of
        // them.
        for (var passed = 0.0; passed < seconds; passed += Frame)
        {
            // The clock moves before the step, so code running in that frame already sees the new
            // time.
            clock.Advance(TimeSpan.FromSeconds(Frame));
            host.Step(Frame);
        }
    }

    /// <summary>A fresh data folder, removed with all in it at the end.</summary>
    private sealed class DataFolder : IDisposable
    {
        /// <summary>
        /// This property hides the System.IO class of the same name, hence the full names. Only a
        /// path is made here; StoredSettings.Open creates the folder, and Dispose would throw if
        /// nothing had.
        /// </summary>
        public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "gemfuse-loading-" + Guid.NewGuid().ToString("N"));

        public void Dispose() => Directory.Delete(Path, recursive: true);
    }

    /// <summary>Another program's lock on the whole file, until disposed: not even a read gets through.</summary>
    private static SqliteConnection HoldExclusively(string database)
    {
        // Without pooling, disposing the connection really closes the file and frees the lock; a
        // pooled one would stay open. The returned connection carries the lock, so the caller must
        // keep and dispose it.
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = database, Pooling = false }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        // BEGIN EXCLUSIVE alone does not keep readers out of a database in write-ahead mode, so
        // the locking mode is set as well. The transaction is never committed, so the inserted row
        // is rolled back when the connection closes.
        command.CommandText = "PRAGMA locking_mode = EXCLUSIVE; BEGIN EXCLUSIVE; INSERT INTO settings (key, kind, value) VALUES ('browser', 'text', 'edit');";
        command.ExecuteNonQuery();
        return connection;
    }

    /// <summary>
    /// Starts a host on the game's real scene list and returns it after one frame; the caller
    /// disposes it. Exceptions are rethrown so that a failure inside a scene fails the test.
    /// </summary>
    private static GameHost Start(StoredSettings? settings = null, GameLog? log = null, bool canQuit = false)
    {
        // The repository is static, so levels left by an earlier test are cleared before the new
        // host loads its own.
        LevelHelperRepository.Reset();
        var host = new GameHost(new GameHostOptions
        {
            Scenes = GameScenes.CreateList(),
            Settings = settings,
            Log = log ?? new GameLog(),
            RethrowExceptions = true,
            CanQuit = canQuit,
        });
        host.Start();
        host.Step(Frame);
        return host;
    }
}
