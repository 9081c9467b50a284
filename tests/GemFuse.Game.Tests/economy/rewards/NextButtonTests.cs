/*
 * Checks what a tap on the win screen's next button sets off: a sound and a completion event at
 * once, the level reward after one second, and the next level after two. Each test shows the win
 * screen, puts a button on it, taps through the pointer input and then moves the clock to just
 * before or just after a step. Stored settings, the wallet and the queued sounds show whether a
 * step ran once, twice or not at all.
 */
using GemFuse.Engine.UI;
using GemFuse.Game.Economy.Rewards;
using GemFuse.Game.Feedback;
using GemFuse.Game.Levels;
using GemFuse.Game.Services;

namespace GemFuse.Game.Tests.Economy.Rewards;

public sealed class NextButtonTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_tap_reports_the_win_pays_the_reward_a_second_later_and_loads_the_next_level_a_second_after(bool removeAds)
    {
        // With ads removed the tap is expected to write no completion event, while the reward and
        // the level change stay the same.
        using var run = EconomyHost.Start(coins: 40, tune: t => t.isRemoveAdsOn = removeAds);
        var button = WinScreenButton(run);
        run.Wallet.thisLevelReward = 75;
        var audio = AudioManager.Instance!;

        Tap(run, button);

        Assert.Equal(1, run.OneShots(audio.nextButtonCoins));
        Assert.Equal(removeAds ? 0 : 1, Completions(run));
        // Checks bracket each deadline. The reward is absent at about 0.9 s and there at 1.05 s,
        // when 40 + 75 gives 115; the level is unchanged at 1.85 s and replaced at 2.05 s.
        run.RunFor(0.9);
        Assert.Equal(40, run.Wallet.coin);
        Assert.Equal(0, run.OneShots(audio.coins));
        run.RunFor(0.15);
        Assert.Equal(115, run.Wallet.coin);
        Assert.True(run.Flow.isGainedThisLevelCoin);
        Assert.Equal(1, run.OneShots(audio.coins));
        run.RunFor(0.8);
        Assert.Equal("Level01", run.ActiveScene);
        run.RunFor(0.2);

        Assert.Equal("Level02", run.ActiveScene);
        // The stored index counts from zero, so 1 stands for the second level, Level02.
        Assert.Equal(1, run.Host.Settings.GetInt(ScenesManager.LevelIndexKey));
        Assert.Equal(2, run.Host.Settings.GetInt(LevelManager.TotalPlayedLevelKey));
        Assert.Equal(115, run.Wallet.coin);
    }

    [Fact]
    public void A_second_tap_pays_plays_and_loads_nothing_more()
    {
        using var run = EconomyHost.Start(coins: 0);
        var button = WinScreenButton(run);
        run.Wallet.thisLevelReward = 50;
        // Set beforehand so that the last assertion can tell a cleared flag from one that was
        // never set.
        run.Sequence.isRestarted = true;

        Tap(run, button);
        run.RunFor(0.5);
        // This tap falls before the payment and the third falls between payment and load. A
        // payment started here would land at about 1.5 s, inside the run, and leave 100 coins
        // instead of 50.
        Tap(run, button);
        run.RunFor(1.0);
        Tap(run, button);
        run.RunFor(0.6);

        Assert.Equal("Level02", run.ActiveScene);
        Assert.Equal(50, run.Wallet.coin);
        Assert.Equal(1, run.OneShots(AudioManager.Instance!.nextButtonCoins));
        Assert.Equal(1, run.OneShots(AudioManager.Instance.coins));
        Assert.Equal(1, Completions(run));
        Assert.Equal(1, run.Host.Settings.GetInt(ScenesManager.LevelIndexKey));
        Assert.False(run.Sequence.isRestarted);
    }

    [Fact]
    public void After_a_pause_on_the_win_screen_the_button_pays_nothing_and_loads_without_advancing_again()
    {
        using var run = EconomyHost.Start(coins: 10);
        var button = WinScreenButton(run);
        run.Wallet.thisLevelReward = 60;
        // Both flags put the flow in the state of a won level, in which a pause pays the reward
        // and advances the stored level by itself: 10 + 60 gives 70.
        run.Flow.isGameFinished = true;
        run.Flow.isLevelCompleted = true;
        run.Host.NotifyApplicationPause(true);
        run.Host.NotifyApplicationPause(false);
        Assert.Equal(70, run.Wallet.coin);
        Assert.Equal(1, run.Host.Settings.GetInt(ScenesManager.LevelIndexKey));

        // The level index is already 1, so the tap must load Level02 without raising it to 2 or
        // paying another 60.
        Tap(run, button);
        run.RunFor(2.1);

        Assert.Equal("Level02", run.ActiveScene);
        Assert.Equal(70, run.Wallet.coin);
        Assert.Equal(1, run.Host.Settings.GetInt(ScenesManager.LevelIndexKey));
        Assert.Equal(2, run.Host.Settings.GetInt(LevelManager.TotalPlayedLevelKey));
        Assert.Equal(1, Completions(run));
    }

    [Fact]
    public void Its_own_clips_play_instead_of_the_sound_managers_and_the_coin_burst_starts()
    {
        using var run = EconomyHost.Start();
        var own = SoundBank.Get().Win;
        var particle = run.AddOnCanvas<UiParticleEffect>("CoinBurst");
        var button = WinScreenButton(run, b =>
        {
            // The same clip fills both fields, so a count of 2 means one play at the tap and one
            // at the payment a second later.
            b.nextButtonCoins = own;
            b.coins = own;
            b.coinParticle = particle;
        });

        Tap(run, button);
        Assert.True(particle.IsEmitting);
        run.RunFor(1.05);

        Assert.Equal(2, run.OneShots(own));
        Assert.Equal(0, run.OneShots(AudioManager.Instance!.nextButtonCoins));
    }

    /// <summary>The button on the shown win screen, with a picture that catches the pointer.</summary>
    private static NextButton WinScreenButton(EconomyHost run, Action<NextButton>? configure = null)
    {
        // The screen has to be active before the button is added, or the button would neither wake
        // nor receive the pointer.
        run.Ui.winParent!.SetActive(true);
        var button = run.AddOnCanvas<NextButton>("NextButton", configure, parent: run.Ui.winParent);
        button.GameObject.AddComponent<Image>();
        run.Step();
        return button;
    }

    /// <summary>Presses and releases the pointer on the button, as a player's tap.</summary>
    private static void Tap(EconomyHost run, NextButton button)
    {
        // Going through the host's input instead of calling the handler also covers the hit test
        // on the button's picture. Press and release get a frame each so that both are seen.
        var point = button.GetComponent<RectTransform>()!.GetScreenPosition();
        run.Host.Input.Press(point);
        run.Step();
        run.Host.Input.Release(point);
        run.Step();
    }

    /// <summary>
    /// Counts in the stored events, which outlive a level change, so it can be asked after the next
    /// level has loaded.
    /// </summary>
    private static int Completions(EconomyHost run) =>
        run.Host.Settings.ReadEvents().Count(e => e.Name == Vantor.LevelCompletedEvent);
}
