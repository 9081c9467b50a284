using System.Numerics;
using GemFuse.Engine.Scenes;
using GemFuse.Game.Levels;

namespace GemFuse.Game.Economy.Spending;

/// <summary>
/// The in-game skip offer: coins for passing the level. The skipped level counts as completed but pays no reward.
/// The scene binds <see cref="ClickEvent"/> to its button.
/// </summary>
public sealed class SkipLevelWithCostButton : Component
{
    public GameObject? notEnoughText;

    private Vector3 _notEnoughStartPos;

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

    public void MoveNotEnoughText() => NotEnoughText.Play(notEnoughText, _notEnoughStartPos);

    protected override void Start() => _notEnoughStartPos = NotEnoughText.StartOf(notEnoughText);
}
