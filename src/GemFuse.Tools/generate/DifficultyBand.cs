namespace GemFuse.Tools.Generate;

/// <summary>What the curve asks of one level: the casual player's win rate from <paramref name="Low"/> to
/// <paramref name="High"/> (0 to 1), and about <paramref name="Moves"/> moves for a median game.</summary>
public sealed record DifficultyBand(int Level, double Low, double High, int Moves)
{
    public double Centre => (Low + High) / 2;

    /// <summary>The rate lies in the band; a hair of slack absorbs the rounding of the file's two decimals.</summary>
    public bool Holds(double winRate) => winRate >= Low - 1e-9 && winRate <= High + 1e-9;

    /// <summary>Points (0 to 100) by which a rate lies outside the band; 0 inside it.</summary>
    public double PointsOutside(double winRate) => 100 * Math.Max(0, Math.Max(Low - winRate, winRate - High));
}
