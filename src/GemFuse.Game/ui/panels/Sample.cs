using GemFuse.Engine.Input;
using GemFuse.Engine.Scenes;

namespace GemFuse.Game.Ui.Panels;

/// <summary>
/// A keyboard demonstration of the kit: A opens the panel "test", S the panel "test2", W the popup "message" with a
/// notice, Q reloads the loading scene (build index 0). Each key acts on the frame it goes down.
/// </summary>
public sealed class Sample : Component
{
    public const string FirstPanelId = "test";
    public const string SecondPanelId = "test2";
    public const string MessagePopupId = "message";
    public const string MessageText = "Bildirim Deniyrouz ";
    public const string MessageTitle = "Bildirim !";

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.A))
        {
            RUIPanel.Open(FirstPanelId);
        }

        if (Input.GetKeyDown(Key.S))
        {
            RUIPanel.Open(SecondPanelId);
        }

        if (Input.GetKeyDown(Key.W))
        {
            RUIPopup.Get(MessagePopupId)?.OnOpen.SetText(MessageText).SetTitle(MessageTitle);
        }

        if (Input.GetKeyDown(Key.Q))
        {
            Host.Scenes.LoadScene(0);
        }
    }
}
