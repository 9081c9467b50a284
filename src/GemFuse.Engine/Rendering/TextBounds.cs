using GemFuse.Engine.UI;

namespace GemFuse.Engine.Rendering;

/// <summary>
/// A rectangle a label's letters stay inside whatever font the backend draws them in, without laying them out: its
/// own rectangle, widened to its longest line (or word, when it wraps) at <see cref="EmsPerLetter"/> a letter and
/// heightened to as many lines as its breaks and spaces could make, placed by its alignment. Text may overflow its
/// rectangle, so a changed label damages all of this.
/// </summary>
internal static class TextBounds
{
    /// <summary>Wider than any letter of a text font advances, in multiples of the font size.</summary>
    private const float EmsPerLetter = 1.25f;

    /// <summary>Taller than a laid line, in multiples of the font size.</summary>
    private const float EmsPerLine = 1.5f;

    /// <summary>The bounds of <paramref name="label"/> laid in <paramref name="rect"/> (pixels, y up) at
    /// <paramref name="pixelsPerUnit"/> pixels a canvas unit of font size.</summary>
    public static UiRect Of(TextLabel label, UiRect rect, float pixelsPerUnit)
    {
        var text = label.Text;
        var size = label.FontSize;
        var runs = label.GetRuns();
        var lines = 1;
        for (var i = 0; i < runs.Count; i++)
        {
            size = MathF.Max(size, runs[i].FontSize);
            if (runs[i].Kind == TextRunKind.LineBreak)
            {
                lines++;
            }
        }

        size *= MathF.Abs(pixelsPerUnit);
        if (text.Length == 0 || !(size > 0f))
        {
            return rect;
        }

        // A wrapped label may break at every space; its lines are then no wider than its rectangle or its longest word.
        var wraps = label.WordWrap && rect.Width > 0f;
        var longest = 0;
        var stretch = 0;
        foreach (var c in text)
        {
            if (c == '\n' || (wraps && c == ' '))
            {
                lines++;
                stretch = 0;
                continue;
            }

            longest = Math.Max(longest, ++stretch);
        }

        // A letter's width of room either side: overhangs and the bold pass.
        var width = MathF.Max(rect.Width, (longest * EmsPerLetter * size) + (2f * size));
        var height = MathF.Max(rect.Height, (lines * EmsPerLine * size) + size);
        var x = label.HorizontalAlignment switch
        {
            TextHorizontalAlignment.Left => rect.X - size,
            TextHorizontalAlignment.Right => rect.XMax + size - width,
            _ => rect.Center.X - (width * 0.5f),
        };
        var y = label.VerticalAlignment switch
        {
            TextVerticalAlignment.Top => rect.YMax + (size * 0.5f) - height,
            TextVerticalAlignment.Bottom => rect.Y - (size * 0.5f),
            _ => rect.Center.Y - (height * 0.5f),
        };
        var minX = MathF.Min(rect.X, x);
        var minY = MathF.Min(rect.Y, y);
        return new UiRect(minX, minY, MathF.Max(rect.XMax, x + width) - minX, MathF.Max(rect.YMax, y + height) - minY);
    }
}
