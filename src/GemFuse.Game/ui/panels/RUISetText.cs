using GemFuse.Engine.Scenes;
using GemFuse.Engine.UI;

namespace GemFuse.Game.Ui.Panels;

/// <summary>A popup label (title or body) that the popup writes through <see cref="SetText"/>.</summary>
public sealed class RUISetText : Component
{
    public TextLabel? t;
    public RUITextType textType;

    /// <summary>Writes the label's text.</summary>
    public string SetText
    {
        set
        {
            if (t is not null)
            {
                t.Text = value;
            }
        }
    }

    protected override void Awake()
    {
        t = GetComponent<TextLabel>();
        if (t is null)
        {
            Log.Error($"RUISetText on '{Name}' has no TextLabel on its object; its text is not shown.");
        }
    }
}
