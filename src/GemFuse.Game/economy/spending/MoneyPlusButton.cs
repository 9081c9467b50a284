/*
 * Each click first deals with a home pop-up that is not showing, then selects the configured tab.
 */
using System.Globalization;
using GemFuse.Engine.Scenes;
using GemFuse.Engine.UI;
using GemFuse.Game.Ui;
using GemFuse.Game.Ui.Home;

namespace GemFuse.Game.Economy.Spending;

/// <summary>The plus button beside a counter: opens the home screen on the tab where that currency is got.</summary>
public sealed class MoneyPlusButton : Component, IPointerClickHandler
{
    public int tabIndex;

    public void OnPointerClick()
    {
        // A null homeTabPopUp passes this test too, just like an inactive one.
        if (UIManager.Instance is { } ui && ui.homeTabPopUp is not { ActiveInHierarchy: true })
        {
            ui.ChangeActivityOfHomePopUp();
        }

        if (HomeTabUIManager.Instance is not { } home || !Exists(home))
        {
            return;
        }

        // With 4 tabs, 0 to 3 pass; -1 or 4 changes no tab, though the pop-up step has run.
        if (tabIndex < 0 || tabIndex >= home.tabs.Count)
        {
            Log.Warning(string.Create(CultureInfo.InvariantCulture, $"The plus button on \"{Name}\" names home tab {tabIndex}, but the home screen has {home.tabs.Count} tabs."));
            return;
        }

        home.ChangeTab(tabIndex);
    }
}
