using GemFuse.Engine.Scenes;
using GemFuse.Engine.Storage;
using GemFuse.Game.Board;
using GemFuse.Game.Scenes;
using GemFuse.Tools.Soak;

namespace GemFuse.Tools.Tests.Soak;

public sealed class SoakRunnerTests
{
    [Fact]
    public void A_soak_plays_on_from_the_loading_scene_through_wins_pauses_and_reloads_without_a_fault()
    {
        var report = new SoakRunner(GameContent.LoadShipped(), new SoakSettings { Seed = 7, MaxMoves = 120, WarmUpMoves = 20, MemorySampleEveryMoves = 50 }).Run();

        Assert.Empty(report.Faults);
        Assert.Equal(120, report.Moves);
        Assert.Equal("moves", report.StopReason);
        Assert.True(report.Wins >= 5, $"{report.Wins} wins in 120 moves");
        Assert.True(report.LevelsStarted > report.Wins, "each win leads to a level that starts");
        Assert.True(report.Pauses > 0, "pause notices were sent");
        Assert.Equal([20L, 70L, 120L, 120L], report.MemorySamples.Select(s => s.Moves));
    }

    [Fact]
    public void A_stored_coin_text_that_is_not_the_wallets_is_a_fault()
    {
        var settings = StoredSettings.InMemory();
        var report = new SoakRunner(GameContent.LoadShipped(), new SoakSettings
        {
            Seed = 7,
            MaxMoves = 6,
            Settings = settings,
            ProgressEveryMoves = 3,
            Progress = moves => settings.SetString("coin", "123456"),
        }).Run();

        Assert.Contains(report.Faults, f => f.StartsWith("after the move: the stored \"coin\" reads \"123456\" but the wallet holds", StringComparison.Ordinal));
    }

    [Fact]
    public void Input_that_stays_off_outside_a_result_screen_is_a_soft_lock()
    {
        var report = new SoakRunner(GameContent.LoadShipped(), new SoakSettings
        {
            Seed = 7,
            MaxMoves = 50,
            MaxFaults = 2,
            HostCreated = host =>
            {
                var jam = new GameObject(host, "Jam");
                host.Scenes.DontDestroyOnLoad(jam);
                jam.AddComponent<InputJam>();
            },
        }).Run();

        Assert.Equal("faults", report.StopReason);
        Assert.Equal(0, report.Moves);
        Assert.All(report.Faults, f => Assert.StartsWith("input stayed off for more than 10 s of game time outside a result screen", f, StringComparison.Ordinal));
    }

    private sealed class InputJam : Component
    {
        protected override void LateUpdate()
        {
            if (SelectionManager.Instance is { } selection)
            {
                selection.isActive = false;
            }
        }
    }
}
