using System.Numerics;
using GemFuse.Engine.Scenes;
using GemFuse.Engine.UI;
using GemFuse.Game.Levels;
using GemFuse.Game.Ui;

namespace GemFuse.Game.Economy.Spending;

/// <summary>
/// The lose popup's offer: extra moves for coins, and play goes on. The scene binds <see cref="ButtonClickEvent"/>
/// to <see cref="button"/>.
/// </summary>
public sealed class LevelFailGetMoveButton : Component
{
    public GameObject? notEnoughText;
    public Button? button;

    /// <summary>The idle animation; it runs only while the offer is affordable.</summary>
    public Component? anim;

    private Vector3 _notEnoughStartPos;

    private static int Cost => ABManager.Instance?.retry_level_additional_move_cost ?? 0;

    public void CheckButtonInteractable()
    {
        var affordable = Component.Exists(ABManager.Instance) && Wallet.CanAfford(Cost);
        if (button is not null)
        {
            button.Interactable = affordable;
        }

        if (anim is not null)
        {
            anim.Enabled = affordable;
        }
    }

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

    public void MoveNotEnoughText() => NotEnoughText.Play(notEnoughText, _notEnoughStartPos);

    protected override void OnEnable() => CheckButtonInteractable();

    protected override void Start() => _notEnoughStartPos = NotEnoughText.StartOf(notEnoughText);
}
