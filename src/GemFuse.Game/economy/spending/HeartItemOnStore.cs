using System.Globalization;
using System.Numerics;
using GemFuse.Engine.Scenes;
using GemFuse.Engine.UI;
using GemFuse.Game.Board;
using GemFuse.Game.Economy.Rewards;
using GemFuse.Game.Feedback;
using GemFuse.Game.Levels;
using GemFuse.Game.Ui.Settings;

namespace GemFuse.Game.Economy.Spending;

/// <summary>
/// One item of the heart store: hearts for coins, priced by its position in the tuned store lists. A purchase sends
/// one flying heart per store position (the first item one, the second two, ...), whatever it gives. The scene binds
/// <see cref="ClickEvent"/> to <see cref="PriceButton.button"/>.
/// </summary>
public sealed class HeartItemOnStore : PriceButton
{
    /// <summary>The price label's suffix: the label's first inline sprite, the coin icon.</summary>
    public const string CoinIcon = " <sprite=0>";

    public int index;
    public double cost;
    public double giveAmount;
    public TextLabel? giveAmountText;
    public TextLabel? costText;
    public GameObject? targetPos;
    public UiParticleEffect? clickParticle;

    public override double Price => cost;

    /// <summary>Pays and sends the hearts, or shows the not-enough message.</summary>
    public void ClickEvent()
    {
        VibrationManager.Instance?.Light();
        if (!Wallet.CanAfford(cost))
        {
            MoveNotEnoughText();
            return;
        }

        var wallet = ScoreManager.Instance!;
        wallet.UpdateCoin(-cost);
        wallet.UpdateHeart(giveAmount);
        RestartClickParticle();
        SendHearts();
    }

    protected override void Start()
    {
        base.Start();
        var tuning = ABManager.Instance;
        var costs = tuning?.heartCostsOnStoreList;
        var amounts = tuning?.heartAmountsOnStoreList;
        if (costs is null || amounts is null || index < 0 || index >= costs.Count || index >= amounts.Count)
        {
            // An item the tuned lists do not price can never be bought, rather than be given away.
            Log.Warning(string.Create(CultureInfo.InvariantCulture, $"Heart store item {index} has no price and amount in the tuned store lists ({costs?.Count ?? 0} prices, {amounts?.Count ?? 0} amounts); it cannot be bought."));
            cost = double.PositiveInfinity;
            giveAmount = 0;
            CheckButtonInteractable();
            return;
        }

        cost = costs[index];
        giveAmount = amounts[index];
        if (costText is not null)
        {
            costText.Text = cost.ToString(CultureInfo.InvariantCulture) + CoinIcon;
        }

        if (giveAmountText is not null)
        {
            giveAmountText.Text = giveAmount.ToString(CultureInfo.InvariantCulture);
        }

        CheckButtonInteractable();
    }

    private void RestartClickParticle()
    {
        if (clickParticle is null || PlayerPreferences.IsMotionReduced(Settings))
        {
            return;
        }

        var obj = clickParticle.GameObject;
        obj.SetActive(false);
        obj.SetActive(true);
        if (!clickParticle.PlayOnEnable)
        {
            clickParticle.Play();
        }
    }

    private void SendHearts()
    {
        var copy = PoolManager.Instance?.GetPoolObject(HeartSpawner.SpawnerPoolTag, Transform.Position, Quaternion.Identity, false, 0f);
        if (copy is null)
        {
            return;
        }

        if (copy.GetComponent<HeartSpawner>() is not { } spawner)
        {
            Log.Warning($"The pooled \"{HeartSpawner.SpawnerPoolTag}\" object has no {nameof(HeartSpawner)}; no hearts fly.");
            PoolReturn.Release(HeartSpawner.SpawnerPoolTag, copy);
            return;
        }

        spawner.StartCreateHearts(index + 1, GameObject, targetPos);
    }
}
