using GemFuse.Engine.Scenes;
using GemFuse.Engine.Tweens;
using GemFuse.Engine.UI;

namespace GemFuse.Game.Ui.Panels;

/// <summary>A fixed element (a bar that stays on screen across panels), visible only while one of the panels in
/// <see cref="panelIDs"/> is open.</summary>
public sealed class RUIFix : Component
{
    public string fixPanelId = string.Empty;

    /// <summary>The ids of the panels that show this element.</summary>
    public List<string> panelIDs = [];

    public CanvasGroup? myCanvasGroup;

    private CanvasGroup Group => myCanvasGroup ??= GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();

    /// <summary>Shows the element and lets it take touches when <paramref name="panelID"/> is one of its panels
    /// (true); otherwise hides it and lets touches through to what lies below (false). The alpha changes by a jump,
    /// so it lands in the next frame's tween phase.</summary>
    public bool ShotDown(string panelID)
    {
        var group = Group;
        if (panelIDs.Contains(panelID))
        {
            group.TweenFade(1f, 0f);
            group.Interactable = true;
            group.BlocksRaycasts = true;
            return true;
        }

        group.Interactable = false;
        group.TweenFade(0f, 0f);
        group.BlocksRaycasts = false;
        return false;
    }

    protected override void Awake() => _ = Group;
}
