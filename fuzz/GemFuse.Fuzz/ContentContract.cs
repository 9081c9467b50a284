using System.Globalization;
using System.Text.RegularExpressions;
using GemFuse.Game.Content;

namespace GemFuse.Fuzz;

/// <summary>What a refusal must look like: one line for the person who edits the file, naming that file and the
/// JSON path of the field at fault.</summary>
internal static partial class ContentContract
{
    /// <summary>Throws a <see cref="ContractViolation"/> unless <paramref name="error"/> is a proper refusal of
    /// <paramref name="file"/>.</summary>
    public static void CheckRefusal(string file, ContentException error)
    {
        if (!string.Equals(error.File, file, StringComparison.Ordinal))
        {
            throw Violation(error, $"names the file \"{error.File}\" instead of \"{file}\"");
        }

        if (!IsJsonPath(error.Field))
        {
            throw Violation(error, $"names no JSON path as its field (\"{error.Field}\")");
        }

        if (error.Problem.Length == 0)
        {
            throw Violation(error, "says no problem");
        }

        if (!string.Equals(error.Message, $"{file}: {error.Field}: {error.Problem}", StringComparison.Ordinal))
        {
            throw Violation(error, "has a message that does not start with the file and the field");
        }

        if (FirstUnprintable(error.Message) is { } index)
        {
            throw Violation(error, string.Create(CultureInfo.InvariantCulture,
                $"has a message that is not one printable line (U+{(int)error.Message[index]:X4} at {index})"));
        }
    }

    /// <summary>"$", then members as ".name" (a name of letters, digits and '_' not starting with a digit; letters
    /// beyond ASCII count) or "['any name']" with JSON's escapes, and list entries as "[index]".</summary>
    public static bool IsJsonPath(string path) => JsonPath().IsMatch(path);

    /// <summary>The first character that breaks the message's line or does not print: a control character, a line
    /// or paragraph separator, or half a surrogate pair.</summary>
    public static int? FirstUnprintable(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                i++;
                continue;
            }

            if (char.IsControl(c) || char.IsSurrogate(c) || c is '\u2028' or '\u2029')
            {
                return i;
            }
        }

        return null;
    }

    private static ContractViolation Violation(ContentException error, string what) =>
        new($"The refusal {what}: {error.Message}", error);

    [GeneratedRegex(@"^\$(?:\.[A-Za-z_\u0080-\uFFFF][A-Za-z0-9_\u0080-\uFFFF]*|\[[0-9]+\]|\['(?:[^'\\\x00-\x1F]|\\['\\/bfnrt]|\\u[0-9A-Fa-f]{4})*'\])*$", RegexOptions.CultureInvariant)]
    private static partial Regex JsonPath();
}
