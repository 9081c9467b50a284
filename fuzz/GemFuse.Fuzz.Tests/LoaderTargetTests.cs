/*
 * Drives LoaderTarget.Run with stub loaders, so each test fixes what the loader throws or records.
 * A ContentException that satisfies ContentContract.CheckRefusal comes back as Run's result, while
 * a bad one, or another exception type, surfaces as a ContractViolation. The last test covers the
 * decoding before the loader.
 */
using GemFuse.Game.Content;

namespace GemFuse.Fuzz.Tests;

/// <summary>The fuzz oracle itself: what it lets pass and what it reports.</summary>
public sealed class LoaderTargetTests
{
    private const string File = "content/x.json";

    [Theory]
    [InlineData("$")]
    [InlineData("$.data.GemOptionsList[0].gemModel")]
    [InlineData("$['a.b']")]
    [InlineData(@"$['it\'s']")]
    [InlineData(@"$['line\u000Abreak'][3]")]
    [InlineData("$.gr\u00FC\u00DFe")]
    public void A_refusal_naming_the_file_and_a_json_path_passes(string field)
    {
        var target = Throwing(new ContentException(File, field, "missing"));

        Assert.NotNull(target.Run("{}"u8));
    }

    /// <summary>
    /// Here "\n" is a real line break, which the path pattern rejects inside quotes and
    /// FirstUnprintable rejects in the problem text.
    /// </summary>
    public static TheoryData<Exception> Faults() => new()
    {
        new InvalidOperationException("Cannot read incomplete UTF-16 JSON text"),
        new ContentException("content/other.json", "$.a", "missing"),
        new ContentException(File, "a", "missing"),
        new ContentException(File, "$.a b", "missing"),
        new ContentException(File, "$.0a", "missing"),
        new ContentException(File, "$['a\nb']", "missing"),
        new ContentException(File, "$.a", string.Empty),
        new ContentException(File, "$.a", "'\n' is not a cell"),
        new ContentException(File, "$.a", "'\uD83D' is not a cell"),
        new ContentException("content/x.json: $.a: missing"),
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Another_exception_or_a_refusal_without_the_file_a_path_or_one_printable_line_is_a_finding(Exception thrown)
    {
        var target = Throwing(thrown);

        Assert.Throws<ContractViolation>(() => target.Run("{}"u8));
    }

    [Fact]
    public void Input_bytes_are_read_as_the_game_reads_a_file()
    {
        string? seen = null;
        var target = new LoaderTarget("t", File, (_, text) => seen = text);

        // The UTF-8 mark is dropped and the invalid 0xFF becomes U+FFFD.
        target.Run([0xEF, 0xBB, 0xBF, (byte)'{', 0xFF, (byte)'}']);
        Assert.Equal("{\uFFFD}", seen);

        // FF FE selects little-endian UTF-16, so each character takes two bytes, low byte first.
        target.Run([0xFF, 0xFE, (byte)'{', 0, (byte)'}', 0]);
        Assert.Equal("{}", seen);
    }

    private static LoaderTarget Throwing(Exception error) => new("t", File, (_, _) => throw error);
}
