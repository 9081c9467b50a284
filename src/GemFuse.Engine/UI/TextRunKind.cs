namespace GemFuse.Engine.UI;

public enum TextRunKind
{
    /// <summary>Characters to draw: a slice of the label's text.</summary>
    Text = 0,

    /// <summary>One of the label's inline sprites, drawn a font size high and wide.</summary>
    Sprite = 1,

    /// <summary>The next run starts on a new line.</summary>
    LineBreak = 2,
}
