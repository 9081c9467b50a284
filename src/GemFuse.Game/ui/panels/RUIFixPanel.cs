using GemFuse.Engine;
using GemFuse.Engine.Scenes;

namespace GemFuse.Game.Ui.Panels;

/// <summary>
/// The registry of fixed elements. On its first frame it registers every <see cref="RUIFix"/> on its object and its
/// active descendants under its <see cref="RUIFix.fixPanelId"/> and moves its object to the first place among its
/// siblings, so the panels draw over it. Main thread only.
/// </summary>
public sealed class RUIFixPanel : Component
{
    private Dictionary<string, RUIFix> _fixPanels = new(StringComparer.Ordinal);

    /// <summary>The fixed elements registered by the last registry started in the game running on this thread; none
    /// when no registry has started there.</summary>
    public static Dictionary<string, RUIFix>? fixPanels => GameHost.Current?.Instances.Find<RUIFixPanel>()?._fixPanels;

    /// <summary>Shows the fixed elements that belong with <paramref name="activePanelId"/> and hides the others.</summary>
    public static void FixOpen(string activePanelId)
    {
        if (fixPanels is not { } registered)
        {
            return;
        }

        foreach (var fix in registered.Values)
        {
            if (Exists(fix))
            {
                fix.ShotDown(activePanelId);
            }
        }
    }

    /// <summary>The registered fixed element with <paramref name="id"/>, or none.</summary>
    public static RUIFix? Get(string id) =>
        id is not null && fixPanels is { } registered && registered.TryGetValue(id, out var fix) && Exists(fix) ? fix : null;

    protected override void Start()
    {
        _fixPanels = new Dictionary<string, RUIFix>(StringComparer.Ordinal);
        Host.Instances.Set(this);
        foreach (var fix in GameObject.GetComponentsInChildren<RUIFix>())
        {
            if (!_fixPanels.TryAdd(fix.fixPanelId, fix))
            {
                Log.Error($"RUIFixPanel on '{Name}': a second fixed element has the id '{fix.fixPanelId}'; the elements from '{fix.Name}' on are not registered.");
                break;
            }
        }

        Transform.SetAsFirstSibling();
    }
}
