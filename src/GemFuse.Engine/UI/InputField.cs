using GemFuse.Engine.Input;
using GemFuse.Engine.Scenes;

namespace GemFuse.Engine.UI;

/// <summary>
/// A one-line text box: a click gives it the keyboard, typed characters go into its label, Backspace takes the last
/// one back, and Enter or a click elsewhere lets the keyboard go.
/// </summary>
public sealed class InputField : Component, IPointerClickHandler
{
    private bool _clickedThisFrame;

    /// <summary>The label that shows (and holds) the text.</summary>
    public TextLabel? TextComponent { get; set; }

    public int CharacterLimit { get; set; } = 16;

    public bool IsFocused { get; private set; }

    public string Text => TextComponent?.Text ?? string.Empty;

    public void OnPointerClick()
    {
        IsFocused = true;
        _clickedThisFrame = true;
    }

    protected override void Update()
    {
        var input = Input;
        if (input.PointerDown && !_clickedThisFrame && IsFocused && Host.Ui.Raycast(input.PointerPosition)?.GameObject != GameObject)
        {
            IsFocused = false;
        }

        _clickedThisFrame = false;
        if (!IsFocused || TextComponent is null)
        {
            return;
        }

        if (input.GetKeyDown(Key.Enter))
        {
            IsFocused = false;
            return;
        }

        var text = TextComponent.Text;
        if (input.GetKeyDown(Key.Backspace) && text.Length > 0)
        {
            text = text[..^1];
        }

        foreach (var character in input.TypedThisFrame)
        {
            if (text.Length < CharacterLimit)
            {
                text += character;
            }
        }

        if (!ReferenceEquals(text, TextComponent.Text))
        {
            TextComponent.Text = text;
        }
    }
}
