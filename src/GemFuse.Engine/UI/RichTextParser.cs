/*
 * Turns a label's string into a flat list of styled runs, in one pass from left to right. Parse
 * looks for line ends and tags, TryReadTag decides whether a bracketed piece is a known tag, and
 * Apply either adds a run for it or changes the open styles. Runs hold a start and length within
 * the string rather than a copy of the characters, so they only make sense beside the exact text
 * that was parsed. StyleState keeps the depths, while the colours and sizes themselves sit in two
 * stack buffers owned by Parse and handed to each helper with it.
 */
using System.Globalization;
using GemFuse.Engine.Mathematics;

namespace GemFuse.Engine.UI;

/// <summary>
/// Splits label text into <see cref="TextRun"/>s. Understood tags, names in any case: &lt;sprite=N&gt; and
/// &lt;sprite index=N&gt; (the label's N-th inline sprite), &lt;b&gt;…&lt;/b&gt;, &lt;color=#RRGGBB&gt; or
/// #RRGGBBAA …&lt;/color&gt;, &lt;size=N&gt; (canvas units), N% or +N / -N …&lt;/size&gt;, and &lt;br&gt;. Anything
/// else between angle brackets is ordinary text, as is every tag when rich text is off. A line feed becomes a
/// line break; a carriage return is dropped. Tags nest up to eight deep; deeper ones are counted but not applied.
/// </summary>
public static class RichTextParser
{
    /// <summary>
    /// Sizes both stack buffers, so every index into them must stay below it, while the depth
    /// counters may go past it.
    /// </summary>
    private const int MaxDepth = 8;

    /// <summary>Replaces the contents of <paramref name="runs"/> with the runs of <paramref name="text"/>.
    /// Allocates nothing once <paramref name="runs"/> has grown to the text's run count.</summary>
    public static void Parse(string? text, bool richText, float fontSize, List<TextRun> runs)
    {
        ArgumentNullException.ThrowIfNull(runs);
        runs.Clear();
        if (string.IsNullOrEmpty(text))
        {
            return;
        }

        var state = new StyleState(fontSize);
        Span<Color> colors = stackalloc Color[MaxDepth];
        Span<float> sizes = stackalloc float[MaxDepth];
        // Start of the text not yet emitted; everything from here up to i shares one style,
        // because each style change flushes first.
        var segmentStart = 0;
        var i = 0;
        while (i < text.Length)
        {
            var c = text[i];
            if (c is '\n' or '\r')
            {
                // A carriage return ends the segment but adds no run: "a\r\nb" gives text at 0, a
                // line break at 2 and text at 3.
                AddText(runs, segmentStart, i, state, colors, sizes);
                if (c == '\n')
                {
                    runs.Add(new TextRun(TextRunKind.LineBreak, i, 1, -1, state.Bold > 0, null, state.Size(sizes)));
                }

                segmentStart = ++i;
                continue;
            }

            if (richText && c == '<')
            {
                // Without a closing bracket this is -1, which fails the test below and leaves the
                // '<' as text.
                var close = text.IndexOf('>', i + 1);
                if (close > i && TryReadTag(text.AsSpan(i + 1, close - i - 1), out var tag))
                {
                    // Flushed before the tag applies, so earlier text keeps its old style: in
                    // "x<b>y</b>" the x run is plain and the y run is bold.
                    AddText(runs, segmentStart, i, state, colors, sizes);
                    Apply(runs, tag, i, close - i + 1, ref state, colors, sizes);
                    segmentStart = i = close + 1;
                    continue;
                }
            }

            // An unrecognised '<' advances by one character only, so a tag can still start inside
            // the rejected piece: "<<b>" gives a literal '<' and then bold.
            i++;
        }

        AddText(runs, segmentStart, text.Length, state, colors, sizes);
    }

    private static void AddText(List<TextRun> runs, int start, int end, in StyleState state, Span<Color> colors, Span<float> sizes)
    {
        // Skips empty segments, so adjacent tags or a tag at the end of the text add no blank run.
        if (end > start)
        {
            runs.Add(new TextRun(TextRunKind.Text, start, end - start, -1, state.Bold > 0, state.Color(colors), state.Size(sizes)));
        }
    }

    private static void Apply(List<TextRun> runs, in Tag tag, int start, int length, ref StyleState state, Span<Color> colors, Span<float> sizes)
    {
        switch (tag.Kind)
        {
            case TagKind.Sprite:
                runs.Add(new TextRun(TextRunKind.Sprite, start, length, tag.Index, state.Bold > 0, state.Color(colors), state.Size(sizes)));
                break;
            case TagKind.LineBreak:
                runs.Add(new TextRun(TextRunKind.LineBreak, start, length, -1, state.Bold > 0, null, state.Size(sizes)));
                break;
            case TagKind.BoldOn:
                state.Bold++;
                break;
            case TagKind.BoldOff:
                // Stops at zero, so a stray closing tag cannot cancel a later opening one.
                state.Bold = Math.Max(0, state.Bold - 1);
                break;
            case TagKind.ColorOn:
                if (state.ColorDepth < MaxDepth)
                {
                    colors[state.ColorDepth] = tag.Color;
                }

                // Counted even when the colour was not stored, so that each closing tag still
                // pairs with its own opening tag.
                state.ColorDepth++;
                break;
            case TagKind.ColorOff:
                state.ColorDepth = Math.Max(0, state.ColorDepth - 1);
                break;
            case TagKind.SizeOn:
                var current = state.Size(sizes);
                // A percentage is of the label's base size, a signed number is added to the size
                // in force. With base 36 inside a size of 20, 50% gives 18 and +4 gives 24.
                var size = tag.SizeMode switch
                {
                    SizeMode.Percent => state.BaseSize * tag.Value / 100f,
                    SizeMode.Relative => current + tag.Value,
                    _ => tag.Value,
                };
                if (state.SizeDepth < MaxDepth)
                {
                    sizes[state.SizeDepth] = Math.Max(0f, size);
                }

                state.SizeDepth++;
                break;
            case TagKind.SizeOff:
                state.SizeDepth = Math.Max(0, state.SizeDepth - 1);
                break;
        }
    }

    private static bool TryReadTag(ReadOnlySpan<char> body, out Tag tag)
    {
        tag = default;
        body = body.Trim();
        if (body.Equals("b", StringComparison.OrdinalIgnoreCase))
        {
            tag.Kind = TagKind.BoldOn;
            return true;
        }

        if (body.Equals("/b", StringComparison.OrdinalIgnoreCase))
        {
            tag.Kind = TagKind.BoldOff;
            return true;
        }

        if (body.Equals("/color", StringComparison.OrdinalIgnoreCase))
        {
            tag.Kind = TagKind.ColorOff;
            return true;
        }

        if (body.Equals("/size", StringComparison.OrdinalIgnoreCase))
        {
            tag.Kind = TagKind.SizeOff;
            return true;
        }

        if (body.Equals("br", StringComparison.OrdinalIgnoreCase) || body.Equals("br/", StringComparison.OrdinalIgnoreCase))
        {
            tag.Kind = TagKind.LineBreak;
            return true;
        }

        if (TryValue(body, "sprite", out var value) || TryValue(body, "sprite index", out value))
        {
            // Digits only, so a sign is refused and the index is never negative; it is not checked
            // against the label's sprites here.
            if (int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var index))
            {
                tag.Kind = TagKind.Sprite;
                tag.Index = index;
                return true;
            }

            return false;
        }

        if (TryValue(body, "color", out value))
        {
            if (TryParseHexColor(value, out var color))
            {
                tag.Kind = TagKind.ColorOn;
                tag.Color = color;
                return true;
            }

            return false;
        }

        if (TryValue(body, "size", out value))
        {
            var mode = SizeMode.Absolute;
            // The percent sign is tested before the leading sign, so "+10%" means 10% of the base
            // size, not a relative change.
            if (value.Length > 0 && value[^1] == '%')
            {
                mode = SizeMode.Percent;
                value = value[..^1];
            }
            else if (value.Length > 0 && value[0] is '+' or '-')
            {
                mode = SizeMode.Relative;
            }

            // The sign stays in the value for parsing, so "-4" yields -4; the finite check keeps
            // NaN and infinity out of the size arithmetic.
            if (float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var number) && float.IsFinite(number))
            {
                tag.Kind = TagKind.SizeOn;
                tag.SizeMode = mode;
                tag.Value = number;
                return true;
            }
        }

        return false;
    }

    /// <summary>Reads "name=value" or "name=\"value\"", the name in any case, spaces around '=' allowed.</summary>
    private static bool TryValue(ReadOnlySpan<char> body, string name, out ReadOnlySpan<char> value)
    {
        value = default;
        if (!body.StartsWith(name, StringComparison.OrdinalIgnoreCase))
        {
            return false;
        }

        // For "sprite index=3" the name "sprite" leaves "index=3", which lacks the '=', so the
        // caller's second name gets its turn.
        var rest = body[name.Length..].TrimStart();
        if (rest.Length == 0 || rest[0] != '=')
        {
            return false;
        }

        rest = rest[1..].Trim();
        // The length test keeps a lone quote from being sliced as if it were a pair.
        if (rest.Length >= 2 && rest[0] is '"' or '\'' && rest[^1] == rest[0])
        {
            rest = rest[1..^1];
        }

        value = rest;
        return true;
    }

    private static bool TryParseHexColor(ReadOnlySpan<char> value, out Color color)
    {
        color = default;
        if (value.Length is not (7 or 9) || value[0] != '#' ||
            !uint.TryParse(value[1..], NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var bits))
        {
            return false;
        }

        if (value.Length == 7)
        {
            // Six digits get an opaque alpha appended: #FF8000 becomes FF8000FF, matching the
            // eight-digit layout unpacked below.
            bits = (bits << 8) | 0xFF;
        }

        color = Color.FromBytes((byte)(bits >> 24), (byte)(bits >> 16), (byte)(bits >> 8), (byte)bits);
        return true;
    }

    private enum TagKind
    {
        None,
        Sprite,
        LineBreak,
        BoldOn,
        BoldOff,
        ColorOn,
        ColorOff,
        SizeOn,
        SizeOff,
    }

    private enum SizeMode
    {
        Absolute,
        Percent,
        Relative,
    }

    private struct Tag
    {
        public TagKind Kind;
        public int Index;
        public Color Color;
        public SizeMode SizeMode;
        public float Value;
    }

    /// <summary>
    /// Mutable struct, so Apply takes it by ref; a copy would lose the depth changes.
    /// </summary>
    private struct StyleState
    {
        public StyleState(float baseSize) => BaseSize = baseSize;

        public float BaseSize;
        public int Bold;
        public int ColorDepth;
        public int SizeDepth;

        /// <summary>
        /// Null when no colour tag is open. With nine open, the index is 7, so the eighth colour
        /// stays in force until two have closed.
        /// </summary>
        public readonly Color? Color(ReadOnlySpan<Color> colors) =>
            ColorDepth == 0 ? null : colors[Math.Min(ColorDepth, MaxDepth) - 1];

        public readonly float Size(ReadOnlySpan<float> sizes) =>
            SizeDepth == 0 ? BaseSize : sizes[Math.Min(SizeDepth, MaxDepth) - 1];
    }
}
