using GemFuse.Engine.Scenes;

namespace GemFuse.Game.Ui.Panels;

/// <summary>
/// The registry of popups, shared by the whole run. On its first frame it empties the list, then hides and
/// registers every <see cref="RUIPopupChild"/> on its object and its active descendants; popups created later are not
/// registered. Main thread only.
/// </summary>
public sealed class RUIPopup : Component
{
    public static readonly Dictionary<string, RUIPopupChild> popupList = new(StringComparer.Ordinal);

    public static RUIPopupChild? activePopup { get; set; }

    public RUIPopup? m;

    /// <summary>The registered popup with <paramref name="panelId"/>, or none.</summary>
    public static RUIPopupChild? Get(string panelId) =>
        panelId is not null && popupList.TryGetValue(panelId, out var popup) && Exists(popup) ? popup : null;

    protected override void Awake() => m = this;

    protected override void Start()
    {
        popupList.Clear();
        foreach (var popup in GameObject.GetComponentsInChildren<RUIPopupChild>())
        {
            popup.ShotDown();
            if (!popupList.TryAdd(popup.Id, popup))
            {
                Log.Error($"RUIPopup on '{Name}': a second popup has the id '{popup.Id}'; the popups from '{popup.Name}' on are not registered.");
                return;
            }
        }
    }
}
