using GemFuse.Engine.Mathematics;

namespace GemFuse.Engine.UI;

/// <summary>
/// One piece of a label as the backend draws it, left to right: a slice of text in one style, an inline sprite or a
/// line break. <see cref="Start"/> and <see cref="Length"/> index the label's text (for a sprite, its tag), so
/// runs carry no strings of their own.
/// </summary>
/// <param name="Kind">What the run is.</param>
/// <param name="Start">Index of the run's first character in the source text.</param>
/// <param name="Length">Number of source characters the run covers.</param>
/// <param name="SpriteIndex">For a sprite run, the position in <see cref="TextLabel.Sprites"/>; otherwise -1.</param>
/// <param name="Bold">Inside a bold tag.</param>
/// <param name="Color">The colour tag's colour, which replaces the label's colour (its alpha still multiplies by the
/// label's drawn alpha); none outside colour tags.</param>
/// <param name="FontSize">The font size in canvas units, size tags applied.</param>
public readonly record struct TextRun(TextRunKind Kind, int Start, int Length, int SpriteIndex, bool Bold, Color? Color, float FontSize)
{
    /// <summary>The run's characters in <paramref name="source"/>, the text it was parsed from.</summary>
    public ReadOnlySpan<char> GetText(string source) => source.AsSpan(Start, Length);
}
