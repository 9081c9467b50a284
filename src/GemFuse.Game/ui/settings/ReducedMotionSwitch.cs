using GemFuse.Engine.Scenes;
using GemFuse.Engine.UI;

namespace GemFuse.Game.Ui.Settings;

/// <summary>The reduced-motion switch: it shows the stored state each time it appears (the other settings screen may
/// have changed it) and stores a change at once.</summary>
public sealed class ReducedMotionSwitch : Component
{
    public Toggle? toggle;

    public void ChangeReducedMotion()
    {
        if (toggle is not null)
        {
            Settings.SetInt(PlayerPreferences.ReducedMotionKey, toggle.IsOn ? 1 : 0);
        }
    }

    protected override void OnEnable() => toggle?.SetIsOnWithoutNotify(PlayerPreferences.IsMotionReduced(Settings));
}
