namespace GemFuse.Game.Ui.Panels;

/// <summary>A full-screen panel of the <see cref="RUIPanel"/> registry: opening it makes it the active panel, and
/// once it is in, the fixed elements follow its id.</summary>
public class RUIPanelChild : RUIMaster
{
    /// <summary>The panel a back action would lead to; kept for the scenes, nothing here reads it.</summary>
    public string backId = string.Empty;

    /// <summary>Starts the entry animation and records this panel as the active one.</summary>
    public override void Open(float closeTime)
    {
        base.Open(closeTime);
        var registry = RUIPanel.instance;
        if (registry is not null && registry.IsAlive)
        {
            registry.activePanel = this;
        }
    }

    public override void AnimationBegin()
    {
        base.AnimationBegin();
        RUIFixPanel.FixOpen(Id);
    }
}
