using GemFuse.Engine.Scenes;
using GemFuse.Game.Levels;

namespace GemFuse.Game.Economy.Spending;

/// <summary>
/// The in-game skip offer: coins for passing the level. The skipped level counts as completed but pays no reward.
/// The scene binds <see cref="ClickEvent"/> to <see cref="PriceButton.button"/>.
/// </summary>
public sealed class SkipLevelWithCostButton : PriceButton
{
    /// <summary>Without tuned values the skip has no price and cannot be bought.</summary>
    public override double Price =>
        ABManager.Instance is { } tuning && Component.Exists(tuning) ? tuning.skip_level_button_coin_amount : double.PositiveInfinity;

    public void ClickEvent()
    {
        if (ABManager.Instance is not { } tuning || !Component.Exists(tuning) || LevelManager.Instance is not { } flow)
        {
            return;
        }

        var cost = tuning.skip_level_button_coin_amount;
        if (!Wallet.CanAfford(cost))
        {
            MoveNotEnoughText();
            return;
        }

        ScoreManager.Instance!.UpdateCoin(-cost);
        flow.isGainedThisLevelCoin = true;
        flow.LevelComplete();
        flow.GetNextLevel();
    }
}
