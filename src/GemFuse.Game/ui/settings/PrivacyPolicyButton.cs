using GemFuse.Engine.Scenes;
using GemFuse.Engine.UI;
using GemFuse.Game.Services;

namespace GemFuse.Game.Ui.Settings;

/// <summary>Opens the privacy and consent settings screen.</summary>
public sealed class PrivacyPolicyButton : Component, IPointerClickHandler
{
    public void OnPointerClick() => Vantor.ShowSettingsView();
}
