using System.Globalization;

namespace GemFuse.Game.Levels;

/// <summary>
/// The level list as text: level numbers separated by commas, each a decimal 16-bit whole number with an optional
/// sign and white space around it. Empty pieces count (two commas in a row make one).
/// </summary>
public static class LevelListText
{
    /// <summary>
    /// Appends the numbers of <paramref name="text"/> to <paramref name="levels"/> in order, stopping at the first
    /// piece that is empty or no 16-bit whole number; the numbers before it stay appended. Answers how many were
    /// appended, and the piece that stopped the parse (with its position, from 0) or none.
    /// </summary>
    public static int Append(string text, List<int> levels, out (int Index, string Piece)? badPiece)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(levels);
        badPiece = null;
        var pieces = text.Split(',');
        for (var i = 0; i < pieces.Length; i++)
        {
            if (!short.TryParse(pieces[i], NumberStyles.Integer, UsEnglishNumbers.Format, out var level))
            {
                badPiece = (i, pieces[i]);
                return i;
            }

            levels.Add(level);
        }

        return pieces.Length;
    }
}
