using GemFuse.Engine.Scenes;

namespace GemFuse.Game.Ui.Panels;

/// <summary>A marker the scenes may carry for a waiting screen; it has no behaviour.</summary>
public sealed class RUIWaiting : Component
{
}
