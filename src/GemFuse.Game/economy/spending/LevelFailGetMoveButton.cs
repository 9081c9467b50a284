using GemFuse.Engine.Scenes;
using GemFuse.Game.Levels;
using GemFuse.Game.Ui;

namespace GemFuse.Game.Economy.Spending;

/// <summary>
/// The lose popup's offer: extra moves for coins, and play goes on. The scene binds <see cref="ButtonClickEvent"/>
/// to <see cref="PriceButton.button"/>.
/// </summary>
public sealed class LevelFailGetMoveButton : PriceButton
{
    /// <summary>Without tuned values the offer has no price and cannot be bought.</summary>
    public override double Price =>
        ABManager.Instance is { } tuning && Component.Exists(tuning) ? tuning.retry_level_additional_move_cost : double.PositiveInfinity;

    /// <summary>Pays and continues the level with the bought moves, or shows the not-enough message.</summary>
    public void ButtonClickEvent()
    {
        if (ABManager.Instance is not { } tuning || !Component.Exists(tuning))
        {
            return;
        }

        var cost = tuning.retry_level_additional_move_cost;
        if (!Wallet.CanAfford(cost))
        {
            MoveNotEnoughText();
            return;
        }

        var reward = tuning.retry_level_additional_move_reward_count;
        var wallet = ScoreManager.Instance!;
        wallet.UpdateCoin(-cost);
        wallet.UpdateMoveCount(reward);
        // The level is decided by its own move budget, and the lose check switched chain input off: both must come
        // back for the bought moves to be playable.
        LevelHelper.Instance?.AddBoughtMoves(reward);
        UIManager.Instance?.CloseLoseScreen();
    }
}
