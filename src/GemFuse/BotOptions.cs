namespace GemFuse;

/// <summary>What one bot run was asked to do.</summary>
internal sealed record BotOptions
{
    public const int DefaultGames = 10;
    public const ulong DefaultSeed = 1;
    public const int MaxGames = 100_000;

    /// <summary>Inclusive ranges of level numbers; none means every level of the scene list.</summary>
    public IReadOnlyList<(int From, int To)>? Levels { get; init; }

    public int Games { get; init; } = DefaultGames;

    public ulong Seed { get; init; } = DefaultSeed;

    public bool Json { get; init; }

    /// <summary>A content folder other than the one shipped next to the program.</summary>
    public string? ContentDirectory { get; init; }
}
