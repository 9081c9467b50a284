/*
 * Runs the soak bot on the shipped levels and checks its report: counts, stop reason and faults.
 * One run is left alone and must end without a fault; the others bend the game from outside,
 * through stored settings, the progress callback or a component added when the host is created,
 * and must yield the expected waits or faults. The two private components at the end do such
 * bending and are kept across scene loads.
 */
using GemFuse.Engine.Scenes;
using GemFuse.Engine.Storage;
using GemFuse.Game.Board;
using GemFuse.Game.Economy;
using GemFuse.Game.Levels;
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
        // Sampling starts once the 20 warm-up moves are done and repeats every 50, giving 20, 70
        // and 120. The second 120 is a closing sample taken as the run stops.
        Assert.Equal([20L, 70L, 120L, 120L], report.MemorySamples.Select(s => s.Moves));
    }

    [Fact]
    public void A_soak_out_of_hearts_and_coins_waits_for_the_refill_and_every_lost_level_costs_one_heart()
    {
        var settings = StoredSettings.InMemory();
        settings.SetString(ScoreManager.CoinKey, "0");
        settings.SetString(ScoreManager.HeartKey, "1");
        var report = new SoakRunner(GameContent.LoadShipped(), new SoakSettings
        {
            Seed = 7,
            MaxMoves = 4,
            Settings = settings,
            HostCreated = host =>
            {
                var rules = new GameObject(host, "OneMoveLevels");
                host.Scenes.DontDestroyOnLoad(rules);
                rules.AddComponent<OneMoveLevels>();
            },
        }).Run();

        Assert.True(report.Faults.Count == 0, string.Join("\n", report.Faults));
        Assert.True(report.Restarts >= 3, $"{report.Restarts} restarts");
        // Each loss takes its heart as it is decided: the last move's too, whose lose screen the run stopped on.
        Assert.Equal(report.Restarts + 1, report.HeartsSpent);
        // The single starting heart goes with the first loss and there are no coins to buy
        // another, so each restart has to wait for a refill. Four losing moves give three
        // restarts, three waits and four hearts spent.
        Assert.Equal(report.Restarts, report.HeartWaits);
        Assert.Equal(0, report.HeartsBought);
    }

    [Fact]
    public void A_stored_coin_text_that_is_not_the_wallets_is_a_fault()
    {
        var settings = StoredSettings.InMemory();
        // The callback overwrites the coin text after three moves without telling the wallet,
        // which leaves moves in the run for the check to notice.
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

        // Stopping on faults also shows that the list is not empty; Assert.All below would pass on
        // an empty one.
        Assert.Equal("faults", report.StopReason);
        Assert.Equal(0, report.Moves);
        Assert.All(report.Faults, f => Assert.StartsWith("input stayed off for more than 10 s of game time outside a result screen", f, StringComparison.Ordinal));
    }

    /// <summary>Every level lost after one move, and a refill period of one minute, so that hearts run out fast.</summary>
    private sealed class OneMoveLevels : Component
    {
        /// <summary>
        /// The goals object already cut. Without it the count would go back to 1 on each update,
        /// handing back the move just spent, and no level would be lost.
        /// </summary>
        private LevelHelper? _cut;

        protected override void Update()
        {
            if (ABManager.Instance is { } tuning)
            {
                tuning.heart_renewal_time = 1;
            }

            if (LevelHelper.Instance is { IsAlive: true } goals && !ReferenceEquals(goals, _cut))
            {
                _cut = goals;
                goals.SetMoveCount(1);
            }
        }
    }

    private sealed class InputJam : Component
    {
        protected override void LateUpdate()
        {
            if (SelectionManager.Instance is { } selection)
            {
                // Repeated in each LateUpdate, so that game code turning selection on again is
                // soon overruled.
                selection.isActive = false;
            }
        }
    }
}
