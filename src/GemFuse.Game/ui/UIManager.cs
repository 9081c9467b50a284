using System.Collections;
using GemFuse.Engine.Scenes;
using GemFuse.Engine.Timing;
using GemFuse.Engine.UI;
using GemFuse.Game.Levels;

namespace GemFuse.Game.Ui;

/// <summary>The level scene's interface: counters, the result screens and the popups around the board.</summary>
public sealed partial class UIManager : Component
{
    public static UIManager? Instance { get; private set; }

    public TextLabel? levelText;
    public TextLabel? coinText;
    public TextLabel? moveParentText;
    public TextLabel? targetGoldText;
    public TextLabel? goldText;
    public GameObject? winParent;
    public GameObject? loseParent;
    public Toggle? audioToggle;
    public Toggle? vibrationToggle;
    public bool finish;

    public void UpdateCoinTextInTime(double prevCoinValue)
    {
        _ = prevCoinValue;
    }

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

    public IEnumerator OpenWinScreen()
    {
        if (finish)
        {
            yield break;
        }

        finish = true;
        yield return new WaitForSeconds(1.85f);
        winParent?.SetActive(true);
        if (winParent is not null)
        {
            LevelManager.Instance?.PopUpOpened(winParent);
        }
    }

    public IEnumerator OpenLoseScreen()
    {
        if (finish)
        {
            yield break;
        }

        finish = true;
        yield return new WaitForSeconds(0.01f);
        loseParent?.SetActive(true);
        if (loseParent is not null)
        {
            LevelManager.Instance?.PopUpOpened(loseParent);
        }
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
}
