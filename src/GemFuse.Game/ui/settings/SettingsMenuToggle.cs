using GemFuse.Engine.Scenes;
using GemFuse.Engine.UI;
using GemFuse.Game.Levels;

namespace GemFuse.Game.Ui.Settings;

/// <summary>Stores a settings toggle's state at once (1 on, 0 off) and has the level flow re-read both flags.</summary>
public sealed class SettingsMenuToggle : Component
{
    public Toggle? toggle;

    public void ChangeAudio() => Store(LevelManager.AudioKey);

    public void ChangeVibration() => Store(LevelManager.VibrationKey);

    private void Store(string key)
    {
        // Outside a level scene (no interface registered) the toggles are only looks.
        if (!Exists(UIManager.Instance) || toggle is null)
        {
            return;
        }

        Settings.SetInt(key, toggle.IsOn ? 1 : 0);
        LevelManager.Instance?.AssignSettings();
    }
}
