using GemFuse.Engine.Scenes;
using GemFuse.Game.Ui;

namespace GemFuse.Game.Economy.Spending;

/// <summary>The close icon of the lacking-hearts tab. The scene binds <see cref="ClickEvent"/> to its button.</summary>
public sealed class NotEnoughHeartTabCloseIcon : Component
{
    public void ClickEvent() => UIManager.Instance?.ChangeActivityOfNotEnoughHeartTab(false);
}
