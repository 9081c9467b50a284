namespace GemFuse.Engine.UI;

/// <summary>
/// Text drawn in its rectangle, in its colour, optionally with rich-text tags and inline sprites
/// ("&lt;sprite=0&gt;" shows the first of <see cref="Sprites"/>; see <see cref="RichTextParser"/> for the tags).
/// The backend draws <see cref="GetRuns"/>; line breaking of long lines (with <see cref="WordWrap"/>) is its
/// business, as only it knows the font.
/// </summary>
public sealed class TextLabel : Graphic
{
    private readonly List<TextRun> _runs = [];
    private string _text = string.Empty;
    private float _fontSize = 36f;
    private string? _parsedText;
    private bool _parsedRichText;
    private float _parsedFontSize;

    /// <summary>The text, tags included; never null (null is stored as empty).</summary>
    public string Text
    {
        get => _text;
        set => _text = value ?? string.Empty;
    }

    /// <summary>The letter height in canvas units (not negative).</summary>
    public float FontSize
    {
        get => _fontSize;
        set => _fontSize = float.IsNaN(value) ? 0f : Math.Max(0f, value);
    }

    public TextHorizontalAlignment HorizontalAlignment { get; set; } = TextHorizontalAlignment.Center;

    public TextVerticalAlignment VerticalAlignment { get; set; } = TextVerticalAlignment.Middle;

    /// <summary>Breaks lines that are wider than the rectangle at spaces; off, lines run past its edges.</summary>
    public bool WordWrap { get; set; } = true;

    /// <summary>Whether tags are read; off, they are shown as written.</summary>
    public bool RichText { get; set; } = true;

    /// <summary>The pictures the sprite tag refers to, by position.</summary>
    public List<Sprite> Sprites { get; } = [];

    /// <summary>The inline sprite at <paramref name="index"/>, or none when the label has no such sprite
    /// (the backend then leaves the sprite's space empty).</summary>
    public Sprite? GetSprite(int index) => index >= 0 && index < Sprites.Count ? Sprites[index] : null;

    /// <summary>The text as runs to draw, in order. Parsed again only after <see cref="Text"/>,
    /// <see cref="RichText"/> or <see cref="FontSize"/> changed; the list is reused and valid until the next call.</summary>
    public IReadOnlyList<TextRun> GetRuns()
    {
        if (!ReferenceEquals(_parsedText, _text) || _parsedRichText != RichText || !_parsedFontSize.Equals(_fontSize))
        {
            RichTextParser.Parse(_text, RichText, _fontSize, _runs);
            _parsedText = _text;
            _parsedRichText = RichText;
            _parsedFontSize = _fontSize;
        }

        return _runs;
    }

    /// <summary>The characters of <paramref name="run"/>, one of this label's current runs.</summary>
    public ReadOnlySpan<char> GetRunText(in TextRun run) => run.GetText(_text);

    /// <summary>The letter height on screen in pixels, canvas and local scales included.</summary>
    public float GetScreenFontSize() => _fontSize * UiLayout.GetScreenScale(Transform).Y;
}
