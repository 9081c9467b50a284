using GemFuse.Engine;
using GemFuse.Engine.Scenes;

namespace GemFuse.Game.Ui.Panels;

/// <summary>
/// The registry of popups, shared by the whole game (each game running in the process has its own). On its first
/// frame it empties the list, then hides and registers every <see cref="RUIPopupChild"/> on its object and its active
/// descendants; popups created later are not registered. Main thread only.
/// </summary>
public sealed class RUIPopup : Component
{
    /// <summary>The popups registered in the game running on this thread.</summary>
    /// <exception cref="InvalidOperationException">No game host runs on this thread.</exception>
    public static Dictionary<string, RUIPopupChild> popupList => Shared().Popups;

    public static RUIPopupChild? activePopup
    {
        get => GameHost.Current?.Instances.Find<Registered>()?.Active;
        set => Shared().Active = value;
    }

    public RUIPopup? m;

    /// <summary>The registered popup with <paramref name="panelId"/>, or none.</summary>
    public static RUIPopupChild? Get(string panelId) =>
        panelId is not null && GameHost.Current?.Instances.Find<Registered>() is { } registered &&
        registered.Popups.TryGetValue(panelId, out var popup) && Exists(popup) ? popup : null;

    protected override void Awake() => m = this;

    protected override void Start()
    {
        var popups = Host.Instances.GetOrAdd<Registered>().Popups;
        popups.Clear();
        foreach (var popup in GameObject.GetComponentsInChildren<RUIPopupChild>())
        {
            popup.ShotDown();
            if (!popups.TryAdd(popup.Id, popup))
            {
                Log.Error($"RUIPopup on '{Name}': a second popup has the id '{popup.Id}'; the popups from '{popup.Name}' on are not registered.");
                return;
            }
        }
    }

    private static Registered Shared() =>
        (GameHost.Current ?? throw new InvalidOperationException("RUIPopup needs a running game host on this thread.")).Instances.GetOrAdd<Registered>();

    private sealed class Registered
    {
        public readonly Dictionary<string, RUIPopupChild> Popups = new(StringComparer.Ordinal);

        public RUIPopupChild? Active;
    }
}
