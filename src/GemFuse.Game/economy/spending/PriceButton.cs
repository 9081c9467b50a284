using System.Numerics;
using GemFuse.Engine.Scenes;
using GemFuse.Engine.UI;

namespace GemFuse.Game.Economy.Spending;

/// <summary>
/// A button that spends coins. Its button is interactable and its idle animation runs only while the wallet holds
/// the price, checked each time it is enabled and again whenever the coins change while it is, so that its look never
/// promises what a press would refuse. A press that cannot be paid plays the not-enough message.
/// </summary>
public abstract class PriceButton : Component
{
    public GameObject? notEnoughText;
    public Button? button;

    /// <summary>The idle animation; it runs only while the price is affordable.</summary>
    public Component? anim;

    /// <summary>A line through the price, shown while the wallet lacks it: the greyed look alone is a change of colour.</summary>
    public GameObject? crossedOut;

    private readonly Action _refresh;
    private Vector3 _notEnoughStartPos;
    private ScoreManager? _listenedWallet;

    protected PriceButton() => _refresh = CheckButtonInteractable;

    /// <summary>The price in coins; one that can never be paid is positive infinity.</summary>
    public abstract double Price { get; }

    /// <summary>Enables the button and the idle animation when the wallet holds at least <see cref="Price"/>.</summary>
    public void CheckButtonInteractable()
    {
        var affordable = Wallet.CanAfford(Price);
        if (button is not null)
        {
            button.Interactable = affordable;
        }

        if (anim is not null)
        {
            anim.Enabled = affordable;
        }

        crossedOut?.SetActive(!affordable);
    }

    public void MoveNotEnoughText() => NotEnoughText.Play(notEnoughText, _notEnoughStartPos);

    protected override void OnEnable()
    {
        ListenToWallet();
        CheckButtonInteractable();
    }

    protected override void Start()
    {
        _notEnoughStartPos = NotEnoughText.StartOf(notEnoughText);
        // A button enabled before the wallet was made starts following it now.
        ListenToWallet();
    }

    protected override void OnDisable() => StopListening();

    protected override void OnDestroy() => StopListening();

    private void ListenToWallet()
    {
        var wallet = ScoreManager.Instance;
        if (_listenedWallet == wallet || !Exists(wallet))
        {
            return;
        }

        StopListening();
        wallet!.CoinsChanged += _refresh;
        _listenedWallet = wallet;
    }

    private void StopListening()
    {
        if (_listenedWallet is not null)
        {
            _listenedWallet.CoinsChanged -= _refresh;
            _listenedWallet = null;
        }
    }
}
