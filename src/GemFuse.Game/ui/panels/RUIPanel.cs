using GemFuse.Engine;
using GemFuse.Engine.Scenes;

namespace GemFuse.Game.Ui.Panels;

/// <summary>
/// The registry of full-screen panels: at most one is active, and opening another closes it first. Filled once, on
/// its first frame, from the <see cref="RUIPanelChild"/> components on its object and its active descendants; panels
/// created later are not registered. Main thread only.
/// </summary>
public sealed class RUIPanel : Component
{
    public const string NoActivePanelError = "Active Panel Not found";

    /// <summary>The last registry created in the game running on this thread; the static operations work on it.</summary>
    public static RUIPanel? instance => GameHost.Current?.Instances.Find<RUIPanel>();

    public Dictionary<string, RUIPanelChild> panelList = new(StringComparer.Ordinal);

    /// <summary>The panel opened last, or none; closing a panel leaves it recorded.</summary>
    public RUIPanelChild? activePanel;

    /// <summary>The id of the panel shown when the registry starts; every other panel starts hidden.</summary>
    public string startPanel = string.Empty;

    public bool isLoading;

    /// <summary>Closes the active panel unless it is <paramref name="panelId"/>, then opens that panel. None when the
    /// id is not registered (the active panel is closed all the same).</summary>
    public static RUIPanelChild? Open(string panelId)
    {
        var registry = Live();
        if (registry is null)
        {
            return null;
        }

        var active = registry.activePanel;
        if (active is not null && active.IsAlive && !string.Equals(active.Id, panelId, StringComparison.Ordinal))
        {
            active.Close();
        }

        var panel = Get(panelId);
        panel?.Open(0f);
        return panel;
    }

    /// <summary>Closes the active panel when its id is <paramref name="panelId"/> and returns it (it stays the
    /// active panel); none otherwise. Logs <see cref="NoActivePanelError"/> when no panel was ever opened.</summary>
    public static RUIPanelChild? Close(string panelId)
    {
        var registry = Live();
        var active = registry?.activePanel;
        if (active is null || !active.IsAlive)
        {
            (registry?.Host ?? GameHost.Current)?.Log.Error(NoActivePanelError);
            return null;
        }

        if (!string.Equals(active.Id, panelId, StringComparison.Ordinal))
        {
            return null;
        }

        active.Close();
        return active;
    }

    /// <summary>The registered panel with <paramref name="panelId"/>, or none.</summary>
    public static RUIPanelChild? Get(string panelId)
    {
        var registry = Live();
        if (registry is null || panelId is null)
        {
            return null;
        }

        return registry.panelList.TryGetValue(panelId, out var panel) && Exists(panel) ? panel : null;
    }

    protected override void Awake() => Host.Instances.Set(this);

    protected override void Start()
    {
        panelList.Clear();
        foreach (var panel in GameObject.GetComponentsInChildren<RUIPanelChild>())
        {
            if (!panelList.TryAdd(panel.Id, panel))
            {
                Log.Error($"RUIPanel on '{Name}': a second panel has the id '{panel.Id}'; the panels from '{panel.Name}' on are not registered.");
                return;
            }

            if (string.Equals(panel.Id, startPanel, StringComparison.Ordinal))
            {
                panel.Open(0f);
            }
            else
            {
                panel.ShotDown();
            }
        }
    }

    private static RUIPanel? Live() => Exists(instance) ? instance : null;
}
