namespace GemFuse.Engine.Raylib;

/// <summary>
/// What the refusal window shows, laid out and drawn in plain pixels: a heading, the message wrapped to the
/// window's width, and a Quit button at the bottom right, lighter while the pointer is over it and darker while it is
/// held. The window is as tall as its text needs.
/// </summary>
internal sealed class RefusalPicture
{
    public const int Width = 480;
    public const string QuitLabel = "Quit";

    private const int Margin = 24;
    private const int ButtonWidth = 96;
    private const int ButtonHeight = 34;
    private const int MaxLines = 14;

    private const uint Background = 0xF4F4F6;
    private const uint Ink = 0x1E1E24;
    private const uint ButtonFace = 0xE2E4EA;
    private const uint ButtonHover = 0xD2D8E8;
    private const uint ButtonHeld = 0xB8C2DC;
    private const uint ButtonEdge = 0x3B6FD0;

    private readonly RefusalGlyphs _headingFont;
    private readonly RefusalGlyphs _bodyFont;
    private readonly string _heading;
    private readonly List<string> _lines;

    public RefusalPicture(RefusalGlyphs headingFont, RefusalGlyphs bodyFont, string heading, string message)
    {
        ArgumentNullException.ThrowIfNull(headingFont);
        ArgumentNullException.ThrowIfNull(bodyFont);
        ArgumentNullException.ThrowIfNull(heading);
        ArgumentNullException.ThrowIfNull(message);
        _headingFont = headingFont;
        _bodyFont = bodyFont;
        _heading = heading;
        _lines = Wrap(message, Width - (2 * Margin), bodyFont);
        var textBottom = Margin + headingFont.LineHeight + (bodyFont.LineHeight / 2) + (_lines.Count * bodyFont.LineHeight);
        Height = textBottom + Margin + ButtonHeight + Margin;
        Button = (Width - Margin - ButtonWidth, Height - Margin - ButtonHeight, ButtonWidth, ButtonHeight);
    }

    public int Height { get; }

    /// <summary>The Quit button: its left and top edges, width and height in pixels.</summary>
    public (int Left, int Top, int Width, int Height) Button { get; }

    /// <summary>The message as it is shown, one entry a line.</summary>
    public IReadOnlyList<string> Lines => _lines;

    public bool IsOnButton(int x, int y) =>
        x >= Button.Left && x < Button.Left + Button.Width && y >= Button.Top && y < Button.Top + Button.Height;

    public void Draw(RefusalPixels pixels, bool hovered, bool held)
    {
        ArgumentNullException.ThrowIfNull(pixels);
        pixels.Fill(0, 0, pixels.Width, pixels.Height, Background);
        _headingFont.Draw(pixels, Margin, Margin, _heading, Ink);
        var top = Margin + _headingFont.LineHeight + (_bodyFont.LineHeight / 2);
        foreach (var line in _lines)
        {
            _bodyFont.Draw(pixels, Margin, top, line, Ink);
            top += _bodyFont.LineHeight;
        }

        var (left, buttonTop, width, height) = Button;
        pixels.Fill(left, buttonTop, width, height, held ? ButtonHeld : hovered ? ButtonHover : ButtonFace);
        // The one button takes Enter: its frame shows it has the keyboard.
        pixels.Outline(left, buttonTop, width, height, 2, ButtonEdge);
        var labelWidth = _bodyFont.Measure(QuitLabel);
        _bodyFont.Draw(pixels, left + ((width - labelWidth) / 2), buttonTop + ((height - _bodyFont.LineHeight) / 2) + 2, QuitLabel, Ink);
    }

    /// <summary>Breaks <paramref name="text"/> into lines no wider than <paramref name="width"/>: at spaces, and inside
    /// a word (a long path) only where it is wider than a line.</summary>
    internal static List<string> Wrap(string text, int width, RefusalGlyphs font)
    {
        var lines = new List<string>();
        var line = string.Empty;
        foreach (var word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = line.Length == 0 ? word : line + " " + word;
            if (font.Measure(candidate) <= width)
            {
                line = candidate;
                continue;
            }

            if (line.Length > 0)
            {
                lines.Add(line);
            }

            line = word;
            while (font.Measure(line) > width)
            {
                var fits = 1;
                while (fits < line.Length && font.Measure(line.AsSpan(0, fits + 1)) <= width)
                {
                    fits++;
                }

                lines.Add(line[..fits]);
                line = line[fits..];
            }
        }

        if (line.Length > 0)
        {
            lines.Add(line);
        }

        if (lines.Count > MaxLines)
        {
            lines.RemoveRange(MaxLines, lines.Count - MaxLines);
            lines[^1] += " …";
        }

        return lines;
    }
}
