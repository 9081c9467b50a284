using GemFuse.Engine.Scenes;

namespace GemFuse.Game.Ui.Home;

/// <summary>Brings a tab to the front by moving it to a fixed place among its siblings, which sets the drawing order.</summary>
public sealed class TabController : Component
{
    public int tabCount;

    public void SetTabFront(GameObject tabObject)
    {
        ArgumentNullException.ThrowIfNull(tabObject);
        tabObject.Transform.SetSiblingIndex(tabCount);
    }
}
