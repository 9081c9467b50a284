namespace GemFuse;

/// <summary>What one bot run was asked to do.</summary>
internal sealed record BotOptions
{
    public const int DefaultGames = 10;
    public const ulong DefaultSeed = 1;
    public const int MaxGames = 100_000;
    public const double MaxMinutes = 7 * 24 * 60;
    public const int MaxJobs = 1024;

    /// <summary>Inclusive ranges of level numbers; none means every level of the scene list.</summary>
    public IReadOnlyList<(int From, int To)>? Levels { get; init; }

    public int Games { get; init; } = DefaultGames;

    public ulong Seed { get; init; } = DefaultSeed;

    public bool Json { get; init; }

    /// <summary>Games played at once, each on a thread of its own; 1 plays them here, one after the other.</summary>
    public int Jobs { get; init; } = 1;

    public GemFuse.Tools.Bot.BotPersona Persona { get; init; }

    /// <summary>A content folder other than the one shipped next to the program.</summary>
    public string? ContentDirectory { get; init; }

    /// <summary>Play the whole game back to back instead of games per level.</summary>
    public bool Soak { get; init; }

    /// <summary>With <see cref="Soak"/>: wall-clock minutes to play.</summary>
    public double? Minutes { get; init; }

    /// <summary>With <see cref="Soak"/>: moves to play (the run also ends at <see cref="Minutes"/>, if given).</summary>
    public long? Moves { get; init; }

    /// <summary>With <see cref="Soak"/>: a full path to write the run to as an input trace.</summary>
    public string? RecordPath { get; init; }
}
