using System.Collections;
using System.Globalization;
using GemFuse.Engine.Scenes;
using GemFuse.Engine.Timing;
using GemFuse.Engine.UI;
using GemFuse.Game.Levels;

namespace GemFuse.Game.Ui;

/// <summary>The level scene's interface: counters, the result screens and the popups around the board.</summary>
public sealed class UIManager : Component
{
    public static UIManager? Instance { get; private set; }

    public TextLabel? levelText;
    public TextLabel? coinText;
    public TextLabel? moveParentText;
    public TextLabel? targetGoldText;
    public TextLabel? goldText;
    public GameObject? winParent;
    public GameObject? loseParent;
    public bool finish;

    public static string MoneyNoDecimalBeforeThousand(double amount) =>
        amount < 1000 ? amount.ToString("F0", CultureInfo.GetCultureInfo("en-US")) : amount.ToString("0.00", CultureInfo.GetCultureInfo("en-US"));

    public void UpdateCoinTextInTime(double prevCoinValue)
    {
        _ = prevCoinValue;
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
