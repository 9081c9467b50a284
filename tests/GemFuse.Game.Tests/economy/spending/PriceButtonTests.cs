using GemFuse.Game.Economy;
using GemFuse.Game.Economy.Spending;
using GemFuse.Game.Tests.Harness;
using GemFuse.Game.Ui;
using GemFuse.Game.Ui.Home;

namespace GemFuse.Game.Tests.Economy.Spending;

/// <summary>Every button of the level scene that shows a price, as the scene builds it, against the wallet.</summary>
public sealed class PriceButtonTests
{
    private static readonly string[] Board = ["34534", "45245", "53453", "42534", "11125"];

    [Theory]
    [InlineData("HeartItem0")]
    [InlineData("HeartItem1")]
    [InlineData("HeartItem2")]
    [InlineData("GetMoveButton")]
    [InlineData("SkipButton")]
    public void An_open_price_button_follows_the_coins_at_once(string name)
    {
        using var play = LevelHarness.Start(LevelHarness.MakeLevel(Board));
        var wallet = ScoreManager.Instance!;
        var price = Open(play, name);
        play.RunFor(1.0);
        wallet.UpdateCoin(price.Price - wallet.coin);
        play.Step();
        Assert.True(Offered(price));

        // Spent elsewhere while the button stays open: one coin short of its price.
        wallet.UpdateCoin(-1);

        Assert.False(Offered(price));
        play.Step();
        Assert.Equal(price.button!.DisabledColor, price.button.TargetGraphic!.TintColor);

        wallet.UpdateCoin(1);

        Assert.True(Offered(price));
        play.Step();
        Assert.Equal(price.button.NormalColor, price.button.TargetGraphic.TintColor);
    }

    /// <summary>Whether the button takes presses and its idle animation (where it has one) runs; a price that cannot
    /// be paid is also crossed out, a shape that reads without colour.</summary>
    private static bool Offered(PriceButton price)
    {
        var interactable = price.button!.IsInteractable();
        Assert.Equal(interactable, price.anim?.Enabled ?? interactable);
        Assert.Equal(!interactable, price.crossedOut!.ActiveSelf);
        return interactable;
    }

    /// <summary>Opens the screen that holds the named price button, as the game does, and returns the button.</summary>
    private static PriceButton Open(LevelHarness play, string name)
    {
        var ui = UIManager.Instance!;
        switch (name)
        {
            case "GetMoveButton":
                ui.StartRoutine(ui.OpenLoseScreen());
                play.RunUntil(() => ui.loseParent!.ActiveSelf, 5.0);
                return ui.loseParent!.GetComponentInChildren<LevelFailGetMoveButton>()!;
            case "SkipButton":
                ui.ChangeActivityOfSkipLevelButton(true);
                return ui.skipLevelParent!.GetComponentInChildren<SkipLevelWithCostButton>()!;
            default:
                ui.ChangeActivityOfHomePopUp();
                HomeTabUIManager.Instance!.ChangeTab(HomeTabs.Store);
                var index = name[^1] - '0';
                return ui.homeTabPopUp!.GetComponentsInChildren<HeartItemOnStore>().Single(i => i.index == index);
        }
    }
}
