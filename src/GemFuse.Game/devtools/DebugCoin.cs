/*
 * Gives coins through the score manager on request, from an object that deactivates itself at
 * start unless debugging is enabled.
 */
using GemFuse.Engine.Scenes;
using GemFuse.Game.Economy;
using GemFuse.Game.Levels;

namespace GemFuse.Game.Devtools;

/// <summary>A tester's button that gives coins.</summary>
public sealed class DebugCoin : Component
{
    public int giveAmount = 1000;

    public void ClickEvent() => ScoreManager.Instance?.UpdateCoin(giveAmount);

    protected override void Start()
    {
        // A missing manager fails this pattern too, so the button is hidden.
        if (ABManager.Instance is not { isShowDebugMenu: true })
        {
            GameObject.SetActive(false);
        }
    }
}
