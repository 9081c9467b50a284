using GemFuse.Engine.Rendering;

namespace GemFuse.Engine.Raylib.Tests;

public sealed class UnchangedFramesTests
{
    [Theory]
    // digests of the frames (0 is moving), frames where a draw is asked for, the frames drawn
    [InlineData("5 5 5", "", "100")]
    [InlineData("5 5 6 6 5", "", "10101")]
    [InlineData("0 0 5 5", "", "1110")]
    [InlineData("5 5 5 5", "2", "1010")]
    [InlineData("5 5 5 5 5 5 5", "", "1001001")]
    public void A_frame_is_drawn_when_it_differs_moves_is_asked_for_or_the_picture_has_stood_long(string digests, string asked, string drawn)
    {
        var frames = new UnchangedFrames { RefreshFrames = 3 };
        var askedAt = asked.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(int.Parse).ToHashSet();

        var result = string.Concat(digests.Split(' ').Select((d, i) => frames.MustDraw(ulong.Parse(d, System.Globalization.CultureInfo.InvariantCulture), askedAt.Contains(i)) ? '1' : '0'));

        Assert.Equal(drawn, result);
    }

    [Theory]
    // digests (0 is moving), frames where a draw is asked for, each frame: kept (-), drawn whole (W), a standing
    // picture refreshed whole (R), or changed and so drawable in part (P)
    [InlineData("5 5 5 5 6 7 0 8", "", "W--RPPWW")]
    [InlineData("5 6 7 7 8", "2", "WPW-P")]
    public void Only_a_frame_that_changes_the_picture_drawn_last_may_be_drawn_in_part(string digests, string asked, string kinds)
    {
        var frames = new UnchangedFrames { RefreshFrames = 3 };
        var askedAt = asked.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(int.Parse).ToHashSet();

        var result = string.Concat(digests.Split(' ').Select((d, i) =>
            !frames.MustDraw(ulong.Parse(d, System.Globalization.CultureInfo.InvariantCulture), askedAt.Contains(i)) ? '-'
            : frames.Refresh ? 'R'
            : frames.Whole ? 'W'
            : 'P'));

        Assert.Equal(kinds, result);
    }

    [Fact]
    public void The_first_frame_is_drawn_whatever_its_digest()
    {
        Assert.True(new UnchangedFrames().MustDraw(FrameFingerprint.Moving + 1, asked: false));
    }
}
