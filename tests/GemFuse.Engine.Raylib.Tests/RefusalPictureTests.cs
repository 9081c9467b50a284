/*
 * Checks how the refusal window's picture wraps its message and how its button looks in each
 * state, working on pixels in memory so no window opens. Both tests get a heading and a body face
 * from Fonts, build a RefusalPicture and read its layout; the second also draws into a
 * RefusalPixels buffer and samples it. Where Fonts gives null, a test returns before any
 * assertion.
 */
namespace GemFuse.Engine.Raylib.Tests;

/// <summary>The refusal window's picture, drawn in memory with a system font: skipped where the system has none.</summary>
public sealed class RefusalPictureTests
{
    private const string LongLine = "cannot open the data folder '/home/player/.local/share/gemfuse-with-a-long-name/and/deeper/still/data': Read-only file system";

    [Fact]
    public void The_message_wraps_inside_the_window_and_a_path_longer_than_a_line_is_broken()
    {
        if (Fonts() is not var (heading, body))
        {
            return;
        }

        // 140 characters without a space, so wrapping at spaces alone cannot make it fit.
        var path = "/" + string.Join('/', Enumerable.Repeat("folder", 20));
        var picture = new RefusalPicture(heading, body, "GemFuse could not start", $"{LongLine} {path}");

        Assert.True(picture.Lines.Count >= 3);
        Assert.All(picture.Lines, line => Assert.InRange(body.Measure(line), 1, RefusalPicture.Width - 48));
        // Nothing is lost, and words stay whole where they fit: only the path, wider than a line, is cut.
        var text = $"{LongLine} {path}";
        // Spaces are dropped from both sides because a wrap may swallow one; a lost, repeated or
        // added character, such as a hyphen at a cut, still fails.
        Assert.Equal(string.Concat(text.Split(' ')), string.Concat(picture.Lines.SelectMany(l => l.Split(' '))));
        Assert.StartsWith(picture.Lines[0] + " ", text, StringComparison.Ordinal);
        Assert.True(picture.Height > picture.Button.Top + picture.Button.Height);
    }

    [Fact]
    public void The_picture_shows_its_text_and_a_quit_button_that_lights_up_under_the_pointer_and_darkens_when_held()
    {
        if (Fonts() is not var (heading, body))
        {
            return;
        }

        var picture = new RefusalPicture(heading, body, "GemFuse could not start", "The data folder /d is in use by another copy of the game.");
        var pixels = new RefusalPixels(RefusalPicture.Width, picture.Height);
        var (left, top, width, height) = picture.Button;

        picture.Draw(pixels, hovered: false, held: false);
        var background = pixels[1, 1];
        var face = pixels[left + 4, top + 4];
        Assert.NotEqual(background, face);
        // Ink in the heading's and the message's lines, and in the button's label.
        Assert.Contains(Region(pixels, 0, 24, pixels.Width, heading.LineHeight), p => p != background);
        Assert.Contains(Region(pixels, 0, 24 + heading.LineHeight + (body.LineHeight / 2), pixels.Width, body.LineHeight), p => p != background);
        // Inset by 8 on each side so the button's edge and the background stay out, and a
        // differing pixel must be the label's.
        Assert.Contains(Region(pixels, left + 8, top + 8, width - 16, height - 16), p => p != face);
        Assert.True(picture.IsOnButton(left + (width / 2), top + (height / 2)));
        Assert.False(picture.IsOnButton(left - 1, top));

        // Each draw goes over the same buffer, so a state's colour is read before the next draw.
        picture.Draw(pixels, hovered: true, held: false);
        var lit = pixels[left + 4, top + 4];
        picture.Draw(pixels, hovered: true, held: true);
        var pressed = pixels[left + 4, top + 4];

        Assert.Equal(3, new[] { face, lit, pressed }.Distinct().Count());
    }

    private static (RefusalGlyphs Heading, RefusalGlyphs Body)? Fonts() =>
        SystemFont.Find() is { } font && RefusalGlyphs.Load(font, 20) is { } heading && RefusalGlyphs.Load(font, 15) is { } body ? (heading, body) : null;

    /// <summary>
    /// Pixels are read lazily as the caller enumerates, so a region must be consumed before the
    /// buffer is drawn again.
    /// </summary>
    private static IEnumerable<uint> Region(RefusalPixels pixels, int left, int top, int width, int height)
    {
        for (var y = top; y < top + height; y++)
        {
            for (var x = left; x < left + width; x++)
            {
                yield return pixels[x, y];
            }
        }
    }
}
