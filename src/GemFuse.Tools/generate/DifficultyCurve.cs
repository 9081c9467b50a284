using System.Globalization;
using GemFuse.Game.Content;

namespace GemFuse.Tools.Generate;

/// <summary>
/// The designed difficulty of the level list (content/difficulty-curve.json): for each level the band the casual
/// player's win rate must lie in and the length of a median game. The level generator tunes to it, and the balance
/// table is judged by it.
/// </summary>
public sealed class DifficultyCurve
{
    public const string FileName = "difficulty-curve.json";
    private const int MaxMoves = 200;

    private readonly Dictionary<int, DifficultyBand> _bands;

    private DifficultyCurve(Dictionary<int, DifficultyBand> bands) => _bands = bands;

    public IReadOnlyCollection<DifficultyBand> Bands => _bands.Values;

    /// <summary>The band of <paramref name="level"/>; none when the curve does not reach it.</summary>
    public DifficultyBand? Band(int level) => _bands.GetValueOrDefault(level);

    /// <exception cref="ContentException">The file is missing, unreadable or breaks a rule.</exception>
    public static DifficultyCurve Load(string path, string? displayPath = null)
    {
        ArgumentNullException.ThrowIfNull(path);
        var shown = displayPath ?? path;
        return Parse(shown, JsonContentReader.ReadFile(path, shown));
    }

    /// <exception cref="ContentException">The text breaks a rule.</exception>
    public static DifficultyCurve Parse(string path, string text)
    {
        using var document = JsonContentReader.Parse(path, text);
        var root = new JsonContentReader(path, document.RootElement);
        var bands = new Dictionary<int, DifficultyBand>();
        foreach (var (element, at) in root.RequireArray("casualWinRate", minCount: 1))
        {
            var entry = new JsonContentReader(path, element, at);
            var level = entry.RequireInt("level", 1, short.MaxValue);
            var low = entry.RequireFloat("low", 0, 1);
            var high = entry.RequireFloat("high", 0, 1);
            if (high < low)
            {
                throw entry.Fail(entry.Member("high"), string.Create(CultureInfo.InvariantCulture, $"must not be below low ({low}), found {high}"));
            }

            if (!bands.TryAdd(level, new DifficultyBand(level, Math.Round(low, 4), Math.Round(high, 4), entry.RequireInt("moves", 1, MaxMoves))))
            {
                throw entry.Fail(entry.Member("level"), string.Create(CultureInfo.InvariantCulture, $"level {level} has a band already"));
            }
        }

        return new DifficultyCurve(bands);
    }
}
