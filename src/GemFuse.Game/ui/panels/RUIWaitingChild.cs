using GemFuse.Engine.Scenes;

namespace GemFuse.Game.Ui.Panels;

/// <summary>A marker for the parts of a waiting screen; it has no behaviour.</summary>
public sealed class RUIWaitingChild : Component
{
}
