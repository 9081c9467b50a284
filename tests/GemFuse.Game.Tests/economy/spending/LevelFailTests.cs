/*
 * Tests the lose screen's offer of extra moves for coins, and the popup that states its terms. One
 * test plays a real board through LevelHarness: it runs out of moves, buys one and plays on to a
 * win or a second loss. The others need no board, so they use the lighter EconomyHost, where
 * ShowLoseScreen opens the screen by hand. AddOffer serves both hosts and is called once the lose
 * screen is active; prices and rewards are tuned before that, so the offer finds them when it
 * wakes.
 */
using System.Numerics;
using GemFuse.Engine;
using GemFuse.Engine.Scenes;
using GemFuse.Engine.Storage;
using GemFuse.Engine.UI;
using GemFuse.Game.Board;
using GemFuse.Game.Economy;
using GemFuse.Game.Economy.Spending;
using GemFuse.Game.Levels;
using GemFuse.Game.Services;
using GemFuse.Game.Tests.Economy.Rewards;
using GemFuse.Game.Tests.Harness;
using GemFuse.Game.Ui;

namespace GemFuse.Game.Tests.Economy.Spending;

public sealed class LevelFailTests
{
    // Row 0 is the bottom line: three 1s there, the rest mixed so no other group of three touches them.
    private static readonly string[] Board = ["34534", "45245", "53453", "42534", "11125"];

    [Theory]
    // A goal of 6 is still open after the first chain (3 gems, at most one fusion) and met by the next one.
    [InlineData(6, true)]
    [InlineData(500, false)]
    public void Bought_moves_join_the_budget_and_the_continued_level_ends_again_with_its_own_result_screen(int goal, bool wins)
    {
        var settings = StoredSettings.InMemory();
        // Stored before the level starts, so the wallet begins with 150 coins: enough for one
        // offer at 100, not for two.
        settings.SetString(ScoreManager.CoinKey, "150");
        // A budget of one move makes the first chain use it up, which brings on the lose screen
        // while the goal is still open.
        using var play = LevelHarness.Start(LevelHarness.MakeLevel(Board, moves: 1, goals: [(GemModels.ModelAll, goal)]), options: new GameHostOptions { Settings = settings });
        var tuning = ABManager.Instance!;
        tuning.retry_level_additional_move_cost = 100;
        tuning.retry_level_additional_move_reward_count = 1;
        var ui = UIManager.Instance!;
        var flow = LevelManager.Instance!;

        // Positions are column, row: these are the three 1s at the left of the bottom line.
        play.DrawChain((0, 0), (1, 0), (2, 0));
        play.RunUntil(() => ui.loseParent!.ActiveSelf, 5.0);
        Assert.False(play.Selection.isActive);
        var offer = AddOffer(play.Host, ui.loseParent!);
        Assert.True(offer.button!.Interactable);

        offer.button.OnPointerClick();

        Assert.Equal(50, ScoreManager.Instance!.coin);
        // None left plus one bought makes 1; the counter, the closed screen and the flow flags
        // must be right before another frame runs.
        Assert.Equal(1, play.Goals.moveCount);
        Assert.Equal("1", ui.moveParentText!.Text);
        Assert.False(ui.loseParent!.ActiveSelf);
        Assert.False(flow.isInMenu);
        Assert.True(flow.isGamePlayable);
        Assert.False(flow.isGameFinished);
        play.WaitForInput(5.0);

        // The test does not fix how the board looks after the first chain, so it takes whatever
        // chain of three the harness finds.
        play.DrawChain(play.FindChain(3)!);
        Assert.Equal(0, play.Goals.moveCount);
        // Waits for either screen, so a wrong ending fails at the asserts below and not as a
        // timeout.
        play.RunUntil(() => ui.winParent!.ActiveSelf || ui.loseParent.ActiveSelf, 6.0);

        Assert.Equal(wins, ui.winParent!.ActiveSelf);
        Assert.Equal(!wins, ui.loseParent.ActiveSelf);
        // The first failure is recorded in both cases. A second event comes only from losing
        // again, hence 1 for a win and 2 for a loss.
        Assert.Equal(wins ? 1 : 2, play.Host.Settings.ReadEvents().Count(e => e.Name == Vantor.LevelFailedEvent));
    }

    [Theory]
    // Coins held, price: the offer is open (button and idle animation) only when affordable.
    [InlineData(100, 100, true)]
    [InlineData(99, 100, false)]
    [InlineData(0, 0, true)]
    public void The_offer_is_open_only_when_affordable(double coins, int cost, bool open)
    {
        using var run = EconomyHost.Start(coins, t => t.retry_level_additional_move_cost = cost);
        ShowLoseScreen(run);

        var offer = AddOffer(run.Host, run.Ui.loseParent!);

        // Equality opens the offer, so 100 coins meet a price of 100, and a free offer is open
        // even to an empty wallet.
        Assert.Equal(open, offer.button!.Interactable);
        Assert.Equal(open, offer.anim!.Enabled);
    }

    [Fact]
    public void A_refused_offer_shows_the_message_and_leaves_the_lose_screen_coins_and_moves_alone()
    {
        using var run = EconomyHost.Start(99, t => t.retry_level_additional_move_cost = 100);
        ShowLoseScreen(run);
        var offer = AddOffer(run.Host, run.Ui.loseParent!);
        var moves = run.Wallet.moveCount;

        // At 99 coins the button is locked, so the handler is called directly to reach the
        // refusal.
        offer.ButtonClickEvent();

        Assert.True(offer.notEnoughText!.ActiveSelf);
        Assert.True(run.Ui.loseParent!.ActiveSelf);
        Assert.Equal(99, run.Wallet.coin);
        Assert.Equal(moves, run.Wallet.moveCount);
        run.RunFor(2.05);
        Assert.False(offer.notEnoughText.ActiveSelf);
    }

    [Fact]
    public void The_lose_popup_shows_the_offer_moves_and_price()
    {
        using var run = EconomyHost.Start(0, t =>
        {
            // Two different numbers, so labels that mix up reward and price would be noticed.
            t.retry_level_additional_move_reward_count = 5;
            t.retry_level_additional_move_cost = 120;
        });
        var popUp = run.AddOnCanvas<LevelFailPopUp>("LosePopUp", p =>
        {
            p.countText = p.GameObject.AddComponent<TextLabel>();
            p.costText = EconomyHost.Element(run.Host, "Cost", p.GameObject, new Vector2(0.5f, 0.5f)).AddComponent<TextLabel>();
        });
        run.Step();

        Assert.Equal("+5 Move", popUp.countText!.Text);
        Assert.Equal("<sprite=0> 120", popUp.costText!.Text);
    }

    private static void ShowLoseScreen(EconomyHost run)
    {
        // Opening is a routine: calling OpenLoseScreen alone does not show the screen, it has to
        // be started and given frames. The assert below makes a failed opening show up here and
        // not in the caller.
        run.Ui.StartRoutine(run.Ui.OpenLoseScreen());
        run.Step(2);
        Assert.True(run.Ui.loseParent!.ActiveSelf);
    }

    private static LevelFailGetMoveButton AddOffer(GameHost host, GameObject loseScreen)
    {
        LevelFailGetMoveButton offer;
        // The scope holds back waking until the button, animation and message are in place; it
        // must close before the step below.
        using (host.Scenes.BeginConstruction())
        {
            var obj = EconomyHost.Element(host, "GetMoveButton", loseScreen, new Vector2(0.5f, 0.3f));
            offer = obj.AddComponent<LevelFailGetMoveButton>();
            offer.button = obj.AddComponent<Button>();
            obj.AddComponent<Image>();
            offer.anim = obj.AddComponent<IdleAnimation>();
            offer.notEnoughText = EconomyHost.Element(host, "NotEnough", obj, new Vector2(0.5f, 1f));
            offer.notEnoughText.SetActive(false);
            offer.button.AddListener(offer.ButtonClickEvent);
        }

        host.Step(FixedSteps.Frame);
        return offer;
    }

    /// <summary>Stands for the offer's animator: only its enabled state matters here.</summary>
    private sealed class IdleAnimation : Component
    {
    }
}
