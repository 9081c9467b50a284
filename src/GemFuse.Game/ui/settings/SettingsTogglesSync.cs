using GemFuse.Engine.Scenes;
using GemFuse.Engine.UI;
using GemFuse.Game.Levels;

namespace GemFuse.Game.Ui.Settings;

/// <summary>A second pair of settings switches (on the home screen) shows the stored state each time it appears,
/// whatever the other pair changed meanwhile.</summary>
public sealed class SettingsTogglesSync : Component
{
    public Toggle? audioToggle;
    public Toggle? vibrationToggle;

    protected override void OnEnable()
    {
        if (LevelManager.Instance is not { } levelManager)
        {
            return;
        }

        audioToggle?.SetIsOnWithoutNotify(levelManager.isAudio);
        vibrationToggle?.SetIsOnWithoutNotify(levelManager.isVibration);
    }
}
