using System.Collections;
using System.Globalization;
using System.Numerics;
using GemFuse.Engine.Audio;
using GemFuse.Engine.Scenes;
using GemFuse.Engine.Timing;
using GemFuse.Engine.Tweens;
using GemFuse.Engine.UI;
using GemFuse.Game.Board;
using GemFuse.Game.Economy;
using GemFuse.Game.Feedback;
using GemFuse.Game.Levels;
using GemFuse.Game.Ui.Home;

namespace GemFuse.Game.Ui;

/// <summary>
/// The level scene's interface: the header counters and their opening animation, the result screens, the boss
/// popup, the settings and info menus, the home popup over the board and the lacking-hearts tab. It keeps almost no
/// state: the numbers live in the wallet, the flags in the level flow.
/// </summary>
public sealed partial class UIManager : Component
{
    private static readonly WaitForSeconds WinFirstWait = new(1f);
    private static readonly WaitForSeconds WinSecondWait = new(0.85f);
    private static readonly WaitForSeconds LoseWait = new(0.01f);

    public AudioClip? winScreenSound;

    public static UIManager? Instance { get; private set; }

    public TextLabel? levelText;
    public TextLabel? coinText;
    public TextLabel? heartText;
    public Image? coinImage;
    public GameObject? winParent;
    public GameObject? loseParent;
    public TextLabel? winScreenEarnedCoinText;
    public GameObject? settingsMenu;
    public GameObject? infoMenu;
    public Toggle? audioToggle;
    public Toggle? vibrationToggle;
    public List<UiParticleEffect> winParticles = [];
    public Image? winScreenEmoji;
    public List<Sprite> winScreenEmojies = [];
    public GameObject? canvas;
    public GameObject? bossLevelPopUp;
    public GameObject? bossLevelInGameHeaderText;
    public GameObject? bossLevelPopUpNoThanksButton;
    public GameObject? canvasGameplay;
    public GameObject? settingsPopUp;
    public GameObject? moveParent;
    public TextLabel? moveParentText;
    public GameObject? levelDifficultyParent;
    public TextLabel? levelDifficultyText;
    public GameObject? skipLevelParent;
    public TextLabel? skipLevelCoinAmountText;
    public GameObject? heartNotEnoughTab;
    public GameObject? homeTabPopUp;
    public GameObject? objectToCloseInHomeTab;
    public TextLabel? coinTextOnShop;
    public TextLabel? coinTextOnHomeMenu;
    public TextLabel? heartTextOnShop;
    public TextLabel? heartTextOnHomeGameTab;
    public TextLabel? heartTextOnNotEnoughTab;
    public TextLabel? targetGoldText;
    public TextLabel? goldText;
    public bool finish;
    public RectTransform? inGameUI;
    public GameObject? optionUI;
    public GameObject? infoUI;
    public RectTransform? coinPanel;
    public GameObject? levelTextPanel;
    public GameObject? backGroundBlack;
    public GameObject? blackBar;

    public void UpdateLevelText()
    {
        var level = LevelManager.Instance?.totalPlayedLevel ?? 1;
        SetText(levelText, "Level " + level.ToString(CultureInfo.InvariantCulture));
    }

    public void UpdateCoinSuddenly() => WriteCoins(ScoreManager.Instance?.coin ?? 0);

    public void UpdateHeartTextSuddenly() => WriteHearts(ScoreManager.Instance?.heart ?? 0);

    /// <summary>Counts the coin labels from <paramref name="prevCoinValue"/> to the wallet's coins in 1 s, pulsing the
    /// coin icon one pulse at a time while it counts.</summary>
    public void UpdateCoinTextInTime(double prevCoinValue)
    {
        var target = ScoreManager.Instance?.coin ?? prevCoinValue;
        var value = prevCoinValue;
        var pulseAllowed = true;
        Host.Tweens.To(() => value, v => value = v, target, 1f).SetTarget(this).OnUpdate(() =>
        {
            if (pulseAllowed && coinImage is { } icon)
            {
                pulseAllowed = false;
                var t = icon.Transform;
                t.LocalScale = Vector3.One;
                t.TweenScale(1.2f, 0.062f).SetEase(Ease.OutBack).OnComplete(() =>
                    t.TweenScale(1f, 0.062f).SetEase(Ease.InBack).OnComplete(() => pulseAllowed = true));
            }

            WriteCoins(value);
        });
    }

    /// <summary>Counts the heart labels from <paramref name="prevHeartValue"/> to the wallet's hearts in 0.5 s.</summary>
    public void UpdateHeartTextInTime(double prevHeartValue)
    {
        var target = ScoreManager.Instance?.heart ?? prevHeartValue;
        var value = prevHeartValue;
        Host.Tweens.To(() => value, v => value = v, target, 0.5f).SetTarget(this).OnUpdate(() => WriteHearts(value));
    }

    public void UpdateMoveCountText() =>
        SetText(moveParentText, (ScoreManager.Instance?.moveCount ?? 0).ToString(CultureInfo.InvariantCulture));

    public void UpdateLevelDifficultyText(string? difficultyText) => SetText(levelDifficultyText, difficultyText ?? string.Empty);

    /// <summary>Hides the move and difficulty groups of a level whose difficulty entry is empty.</summary>
    public void CheckMoveParentActivity()
    {
        if (ScoreManager.DifficultyCode() is "")
        {
            moveParent?.SetActive(false);
            levelDifficultyParent?.SetActive(false);
        }
    }

    /// <summary>Shows the skip offer with its price, or hides it.</summary>
    public void ChangeActivityOfSkipLevelButton(bool value)
    {
        if (value)
        {
            var price = ABManager.Instance?.skip_level_button_coin_amount ?? 0;
            SetText(skipLevelCoinAmountText, MoneyNoDecimalEvenBiggerNumbers(price));
        }

        skipLevelParent?.SetActive(value);
    }

    /// <summary>The win screen, 1.85 s after the win; the first result routine of a finish takes the level's one screen.
    /// The level was settled (paid, reported, advanced) when it was won: the screen only shows it.</summary>
    public IEnumerator OpenWinScreen()
    {
        if (finish)
        {
            yield break;
        }

        finish = true;
        ChangeActivityOfSkipLevelButton(false);
        yield return WinFirstWait;
        PlayWinParticle();
        yield return WinSecondWait;
        // What the level pays, boss bonus and all: the screen says what the wallet receives.
        var earned = ScoreManager.Instance?.thisLevelReward ?? GridManager.Instance?.targetGold ?? 0;
        SetText(winScreenEarnedCoinText, earned.ToString(CultureInfo.InvariantCulture));
        if (winScreenEmoji is not null && winScreenEmojies.Count > 0)
        {
            winScreenEmoji.Sprite = winScreenEmojies[Random.Range(0, winScreenEmojies.Count)];
        }

        Show(winParent);
    }

    /// <summary>The lose screen; the level was settled as lost (reported, its heart taken) when it was decided.</summary>
    public IEnumerator OpenLoseScreen()
    {
        if (finish)
        {
            yield break;
        }

        finish = true;
        yield return LoseWait;
        Show(loseParent);
    }

    /// <summary>
    /// Closes the lose screen and lets play go on (the level flow gives back the loss's heart). It also clears
    /// <see cref="finish"/>: a continued level must be able to end again, with the win screen or with the lose screen.
    /// </summary>
    public void CloseLoseScreen()
    {
        LevelManager.Instance?.ResumeLostLevel();
        finish = false;
        Hide(loseParent);
    }

    public void PlayWinParticle()
    {
        AudioManager.Instance?.PlayOneShot(winScreenSound ?? AudioManager.Instance.winScreenSound, true);
        foreach (var particle in winParticles)
        {
            particle.GameObject.SetActive(true);
            particle.Play();
        }
    }

    /// <summary>Starts the boss popup on a boss level that was not restarted.</summary>
    public void CheckBossPopUpActivity()
    {
        if (Host.Scenes.ActiveScene.Name.EndsWith(ScenesManager.BossSuffix, StringComparison.Ordinal)
            && !(ScenesManager.Instance?.isRestarted ?? false))
        {
            RunRoutine(OpenBossLevelPopUp());
        }
    }

    public IEnumerator OpenBossLevelPopUp()
    {
        var tuning = ABManager.Instance;
        bossLevelPopUpNoThanksButton?.SetActive(false);
        if (LevelManager.Instance is { } levelManager)
        {
            levelManager.isPlayingBossLevel = true;
        }

        bossLevelInGameHeaderText?.SetActive(true);
        yield return new WaitForSeconds(tuning?.bossLevelPopUpDelayTime ?? 1f);
        bossLevelPopUp?.SetActive(true);
        if (LevelManager.Instance is { } playable)
        {
            playable.isGamePlayable = false;
        }

        yield return new WaitForSeconds(tuning?.bossLevelPopUpNoThanksButtonDelayTime ?? 2f);
        if (bossLevelPopUpNoThanksButton is { } decline)
        {
            decline.SetActive(true);
            var scale = decline.Transform.LocalScale;
            decline.Transform.LocalScale = Vector3.Zero;
            decline.Transform.TweenScale(scale, 0.3f).SetEase(Ease.OutBack);
        }
    }

    public void ChangeVisibilityOfSettingsMenu() => ToggleMenu(settingsMenu);

    public void ChangeVisibilityOfInfoMenu() => ToggleMenu(infoMenu);

    /// <summary>Sets the sound and vibration toggles from the level's settings.</summary>
    public void AssignToggleSettings()
    {
        if (LevelManager.Instance is not { } levelManager)
        {
            return;
        }

        if (audioToggle is not null)
        {
            audioToggle.IsOn = levelManager.isAudio;
        }

        if (vibrationToggle is not null)
        {
            vibrationToggle.IsOn = levelManager.isVibration;
        }
    }

    /// <summary>Opens the home popup if it is closed (on tab 2), closes it if open; true when it opened it.</summary>
    public bool ChangeActivityOfHomePopUp()
    {
        bool opened;
        if (homeTabPopUp is { ActiveInHierarchy: true })
        {
            Hide(homeTabPopUp);
            if (objectToCloseInHomeTab is not null)
            {
                objectToCloseInHomeTab.Transform.LocalScale = Vector3.One;
            }

            canvasGameplay?.SetActive(true);
            opened = false;
        }
        else
        {
            Show(homeTabPopUp);
            HomeTabUIManager.Instance?.ChangeTab(2);
            if (objectToCloseInHomeTab is not null)
            {
                objectToCloseInHomeTab.Transform.LocalScale = Vector3.Zero;
            }

            canvasGameplay?.SetActive(false);
            opened = true;
        }

        Hide(settingsPopUp);
        return opened;
    }

    /// <summary>Opens the home popup once after the game starts, unless the player is still on level 1.</summary>
    public void CheckIsStartedNowToOpenHomeMenu()
    {
        if (ScenesManager.Instance is not { isStartedNow: true } scenes)
        {
            return;
        }

        scenes.isStartedNow = false;
        if ((LevelManager.Instance?.totalPlayedLevel ?? 1) >= 2)
        {
            ChangeActivityOfHomePopUp();
        }
    }

    public void ChangeActivityOfNotEnoughHeartTab(bool value)
    {
        if (heartNotEnoughTab is null)
        {
            return;
        }

        if (value)
        {
            LevelManager.Instance?.PopUpOpened(heartNotEnoughTab);
        }
        else
        {
            LevelManager.Instance?.PopUpClosed(heartNotEnoughTab);
        }

        heartNotEnoughTab.SetActive(value);
    }

    /// <summary>Second stage of the opening animation: the header settles, then its buttons and counters come in.</summary>
    public void AnimationUI()
    {
        if (inGameUI is not { } header)
        {
            FinishOpening();
            return;
        }

        header.TweenSizeDelta(Vector2.Zero, 1f);
        header.TweenAnchorPosY(0f, 1f).OnComplete(FinishOpening);
    }

    protected override void Awake()
    {
        if (Exists(Instance))
        {
            Destroy(GameObject);
            return;
        }

        Instance = this;
    }

    protected override void Start()
    {
        UpdateCoinSuddenly();
        UpdateLevelText();
        backGroundBlack?.SetActive(true);
        coinPanel?.GameObject.SetActive(false);
        optionUI?.SetActive(false);
        infoUI?.SetActive(false);
        levelTextPanel?.SetActive(false);
        if (inGameUI is { } header)
        {
            var scale = header.Transform.LocalScale;
            header.Transform.LocalScale = scale with { Y = 0f };
            header.Transform.TweenScaleY(scale.Y, 0.5f);
        }

        Invoke(AnimationUI, 2f);
    }

    private void FinishOpening()
    {
        blackBar?.SetActive(true);
        GrowIn(optionUI, 1f, Ease.OutBack);
        GrowIn(infoUI, 1f, Ease.OutBack);
        if (coinPanel is { } panel)
        {
            panel.GameObject.SetActive(true);
            var x = panel.AnchoredPosition.X;
            panel.AnchoredPosition = panel.AnchoredPosition with { X = -900f };
            panel.TweenAnchorPosX(x, 1f);
        }

        GrowIn(levelTextPanel, 0.5f, Ease.InBack);
        backGroundBlack?.SetActive(false);
    }

    private static void GrowIn(GameObject? obj, float duration, Ease ease)
    {
        if (obj is null)
        {
            return;
        }

        obj.SetActive(true);
        var scale = obj.Transform.LocalScale;
        obj.Transform.LocalScale = Vector3.Zero;
        obj.Transform.TweenScale(scale, duration).SetEase(ease);
    }

    private void ToggleMenu(GameObject? menu)
    {
        if (menu is null)
        {
            return;
        }

        if (menu.ActiveInHierarchy)
        {
            Hide(menu);
        }
        else
        {
            Show(menu);
        }
    }

    /// <summary>Shows a popup and counts it as open, so the board ignores touches under it.</summary>
    private static void Show(GameObject? popUp)
    {
        if (popUp is null)
        {
            return;
        }

        popUp.SetActive(true);
        LevelManager.Instance?.PopUpOpened(popUp);
    }

    private static void Hide(GameObject? popUp)
    {
        if (popUp is null)
        {
            return;
        }

        LevelManager.Instance?.PopUpClosed(popUp);
        popUp.SetActive(false);
    }

    private void WriteCoins(double amount)
    {
        var text = MoneyNoDecimalBeforeThousand(amount);
        SetText(coinText, text);
        SetText(coinTextOnShop, text);
        SetText(coinTextOnHomeMenu, text);
    }

    private void WriteHearts(double amount)
    {
        var text = MoneyNoDecimalBeforeThousand(amount);
        SetText(heartTextOnNotEnoughTab, text);
        SetText(heartTextOnHomeGameTab, text);
        SetText(heartTextOnShop, text);
        SetText(heartText, text);
    }

    private static void SetText(TextLabel? label, string text)
    {
        if (label is not null)
        {
            label.Text = text;
        }
    }
}
