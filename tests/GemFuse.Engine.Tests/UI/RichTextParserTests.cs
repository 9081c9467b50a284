/*
 * Checks how label text with tags is split into runs of text, sprites and line breaks. The theory
 * compares against a compact notation that Describe writes from the parsed runs, so a row shows
 * both the split and the style of each piece. Two further tests look at tags with rich text off
 * and at a TextLabel whose text changes.
 */
using System.Globalization;
using System.Text;
using GemFuse.Engine.Scenes;
using GemFuse.Engine.UI;

namespace GemFuse.Engine.Tests.UI;

public sealed class RichTextParserTests
{
    /// <summary>
    /// Sizes are relative to the base of 40: 50% gives 20, +4 gives 44 and a bare 10 replaces it.
    /// Closing an inner colour brings back the outer one, and a stray closing tag vanishes. A tag
    /// that is unknown or malformed stays in the text as written, and \r\n counts as one break.
    /// </summary>
    [Theory]
    [InlineData("<sprite=0> 150", "[sprite 0][' 150']")]
    [InlineData("+5 Move", "['+5 Move']")]
    [InlineData("150 <sprite=0>", "['150 '][sprite 0]")]
    [InlineData("<SPRITE index=\"2\">", "[sprite 2]")]
    [InlineData("<b>Hard</b> level", "['Hard' b][' level']")]
    [InlineData("<color=#FF8000>Boss</color>!", "['Boss' #FF8000FF]['!']")]
    [InlineData("<color=#00FF0080>a<color=#0000FF>b</color>c</color>", "['a' #00FF0080]['b' #0000FFFF]['c' #00FF0080]")]
    [InlineData("<size=50%>x</size><size=+4>y</size><size=10>z</size>", "['x' 20]['y' 44]['z' 10]")]
    [InlineData("Line 1\nLine 2\r\n<br>", "['Line 1'][break]['Line 2'][break][break]")]
    [InlineData("I <3 gems <sprite=x> <unknown>", "['I <3 gems <sprite=x> <unknown>']")]
    [InlineData("</b></color></size>tail", "['tail']")]
    [InlineData("", "")]
    public void Rich_text_parses_into_runs(string text, string expected) =>
        Assert.Equal(expected, Describe(text, richText: true));

    [Fact]
    public void Plain_label_shows_tags_as_written() =>
        Assert.Equal("['<sprite=0> 150']", Describe("<sprite=0> 150", richText: false));

    [Fact]
    public void Label_reparses_only_when_its_text_changes()
    {
        using var host = TestHost.Create();
        var label = new GameObject(host, "Cost").AddComponent<TextLabel>();
        label.Text = "<sprite=0> 150";
        var first = label.GetRuns();
        Assert.Equal(TextRunKind.Sprite, first[0].Kind);

        // The new text must replace the cached runs: the sprite run is gone and one text run is
        // left.
        label.Text = "+5 Move";
        var second = label.GetRuns();

        Assert.Single(second);
        Assert.Equal("+5 Move", label.GetRunText(second[0]).ToString());
    }

    private static string Describe(string text, bool richText)
    {
        var runs = new List<TextRun>();
        // The 40 is the base font size, and the size check further down uses the same number;
        // change both together.
        RichTextParser.Parse(text, richText, 40f, runs);
        var builder = new StringBuilder();
        foreach (var run in runs)
        {
            builder.Append('[');
            switch (run.Kind)
            {
                case TextRunKind.Sprite:
                    builder.Append(CultureInfo.InvariantCulture, $"sprite {run.SpriteIndex}");
                    break;
                case TextRunKind.LineBreak:
                    builder.Append("break");
                    break;
                default:
                    // A run does not carry its text but reads it from the source, so it needs the
                    // very string that was parsed.
                    builder.Append('\'').Append(run.GetText(text)).Append('\'');
                    if (run.Bold)
                    {
                        builder.Append(" b");
                    }

                    // Null means that no colour tag applies, and then nothing is printed. A tag
                    // without alpha prints FF for it.
                    if (run.Color is { } color)
                    {
                        builder.Append(CultureInfo.InvariantCulture, $" #{Byte(color.R):X2}{Byte(color.G):X2}{Byte(color.B):X2}{Byte(color.A):X2}");
                    }

                    if (!run.FontSize.Equals(40f))
                    {
                        builder.Append(CultureInfo.InvariantCulture, $" {run.FontSize}");
                    }

                    break;
            }

            builder.Append(']');
        }

        return builder.ToString();
    }

    /// <summary>
    /// Rounds before the cast, because a cast alone would cut a value such as 127.9999 down to 127
    /// and print 7F instead of 80.
    /// </summary>
    private static int Byte(float component) => (int)MathF.Round(component * 255f);
}
