using System.Globalization;
using GemFuse.Engine.Scenes;
using GemFuse.Engine.UI;
using GemFuse.Game.Levels;

namespace GemFuse.Game.Economy.Spending;

/// <summary>The lose popup's texts: how many moves the offer gives and what it costs.</summary>
public sealed class LevelFailPopUp : Component
{
    /// <summary>Before the price: the label's first inline sprite (the coin icon) and a space.</summary>
    public const string CoinIcon = "<sprite=0> ";

    public TextLabel? countText;
    public TextLabel? costText;

    protected override void Start()
    {
        if (ABManager.Instance is not { } tuning)
        {
            return;
        }

        if (countText is not null)
        {
            countText.Text = "+" + tuning.retry_level_additional_move_reward_count.ToString(CultureInfo.InvariantCulture) + " Move";
        }

        if (costText is not null)
        {
            costText.Text = CoinIcon + tuning.retry_level_additional_move_cost.ToString(CultureInfo.InvariantCulture);
        }
    }
}
