using GemFuse.Engine.Input;
using GemFuse.Engine.Scenes;

namespace GemFuse.Game.Ui.Settings;

/// <summary>
/// The loading screen while another program holds the settings file so that it cannot even be read: it says so and
/// offers Quit (where the game may end itself; Escape and Enter press it too), and once the file can be read it loads
/// the loading scene again, now with the player's stored progress. Nothing reads the settings before that.
/// </summary>
public sealed class SettingsFileWait : Component
{
    public const string Message = "Waiting for the settings file: another program holds it";

    protected override void Update()
    {
        if (!Settings.IsWaitingForFile)
        {
            Host.Scenes.LoadScene(Host.Scenes.ActiveScene.BuildIndex);
            Enabled = false;
            return;
        }

        if (Host.Application.CanQuit && (Input.GetKeyDown(Key.Escape) || Input.GetKeyDown(Key.Enter)))
        {
            Host.Application.Quit();
        }
    }
}
