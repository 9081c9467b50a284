/*
 * Checks the button that skips a level for coins, once with just enough coins and once with one
 * too few. Both tests set the price in the tuned values when the host starts, add the button
 * through AddSkip and call its click handler directly. The outcome is read from the wallet, the
 * flow, the active scene and the stored completion events.
 */
using System.Numerics;
using GemFuse.Game.Economy.Spending;
using GemFuse.Game.Levels;
using GemFuse.Game.Services;
using GemFuse.Game.Tests.Economy.Rewards;

namespace GemFuse.Game.Tests.Economy.Spending;

public sealed class SkipLevelWithCostButtonTests
{
    [Fact]
    public void A_paid_skip_completes_the_level_without_its_reward_and_loads_the_next_one()
    {
        // The balance equals the price, which is the lowest one that may pay: 300 less 300 leaves
        // 0. The other test covers 299, just below it.
        using var run = EconomyHost.Start(coins: 300, t => t.skip_level_button_coin_amount = 300);
        var skip = AddSkip(run);
        // A reward that differs from zero makes a wrong payout visible: the wallet would then show
        // 80 instead of 0.
        run.Wallet.thisLevelReward = 80;
        // Held before the click because the skip loads another scene; the flag is read from the
        // flow of the level that was skipped.
        var flow = run.Flow;

        skip.ClickEvent();

        Assert.Equal(0, run.Wallet.coin);
        Assert.True(flow.isGainedThisLevelCoin);
        Assert.Equal(1, Completions(run));
        run.Step();
        Assert.Equal("Level02", run.ActiveScene);
        Assert.Equal(1, run.Host.Settings.GetInt(ScenesManager.LevelIndexKey));
        Assert.Equal(2, run.Host.Settings.GetInt(LevelManager.TotalPlayedLevelKey));
        // Another second of play gives a late reward the time to show up before the wallet is read
        // again.
        run.RunFor(1.0);
        Assert.Equal(0, run.Wallet.coin);
    }

    [Fact]
    public void Too_few_coins_show_the_message_and_change_nothing_else()
    {
        using var run = EconomyHost.Start(coins: 299, t => t.skip_level_button_coin_amount = 300);
        var skip = AddSkip(run);

        skip.ClickEvent();
        // A frame passes before the scene is read, so a load started by the click would be seen.
        run.Step();

        Assert.True(skip.notEnoughText!.ActiveSelf);
        Assert.Equal(299, run.Wallet.coin);
        Assert.Equal("Level01", run.ActiveScene);
        Assert.Equal(0, Completions(run));
        Assert.False(run.Flow.isGainedThisLevelCoin);
    }

    private static SkipLevelWithCostButton AddSkip(EconomyHost run)
    {
        var skip = run.AddOnCanvas<SkipLevelWithCostButton>("SkipLevel", s =>
        {
            s.notEnoughText = EconomyHost.Element(run.Host, "NotEnough", s.GameObject, new Vector2(0.5f, 1f));
            // Hidden from the start, so that the message can only be visible if the click showed
            // it.
            s.notEnoughText.SetActive(false);
        });
        run.Step();
        return skip;
    }

    private static int Completions(EconomyHost run) =>
        run.Host.Settings.ReadEvents().Count(e => e.Name == Vantor.LevelCompletedEvent);
}
