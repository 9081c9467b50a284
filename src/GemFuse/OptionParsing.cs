using System.CommandLine.Parsing;
using System.Globalization;
using System.Numerics;

namespace GemFuse;

/// <summary>
/// How every command reads an option's value: a whole number in a range, or a path. Each parser adds one error,
/// named after the option given, and answers none, so a mistyped value is one line and never an exception.
/// </summary>
internal static class OptionParsing
{
    /// <summary>A parser of a whole number from <paramref name="min"/> to <paramref name="max"/>, in digits only (no
    /// sign, no spaces); anything else is "--name must be a whole number from min to max", or <paramref name="error"/>.</summary>
    public static Func<ArgumentResult, T?> WholeNumber<T>(T min, T max, string? error = null)
        where T : struct, IBinaryInteger<T> =>
        result =>
        {
            if (T.TryParse(SingleToken(result), NumberStyles.None, CultureInfo.InvariantCulture, out var value) && value >= min && value <= max)
            {
                return value;
            }

            result.AddError(error ?? string.Create(CultureInfo.InvariantCulture, $"{OptionName(result)} must be a whole number from {min} to {max}"));
            return null;
        };

    /// <summary>A path from one token, made absolute; an empty one, or one with a NUL, is <paramref name="error"/>.</summary>
    public static string? Path(ArgumentResult result, string error)
    {
        var value = SingleToken(result);
        if (string.IsNullOrWhiteSpace(value) || value.Contains('\0', StringComparison.Ordinal))
        {
            result.AddError(error);
            return null;
        }

        return System.IO.Path.GetFullPath(value);
    }

    /// <summary>The name of the option whose value <paramref name="result"/> holds, as "--bot-seed": a parser that
    /// several options share names the one that was given.</summary>
    public static string OptionName(ArgumentResult result) =>
        result.Parent is OptionResult { Option.Name: var name } ? name : "the value";

    public static string SingleToken(ArgumentResult result) => result.Tokens.Count > 0 ? result.Tokens[0].Value : string.Empty;
}
