namespace GemFuse.Game.Ui.Panels;

/// <summary>Which label of a popup a <see cref="RUISetText"/> is.</summary>
public enum RUITextType
{
    title = 0,
    text = 1,
}
