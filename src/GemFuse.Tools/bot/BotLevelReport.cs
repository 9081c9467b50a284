namespace GemFuse.Tools.Bot;

/// <summary>What the bot measured on one level over its games.</summary>
/// <param name="Level">The level number (its scene is at build index level + 1).</param>
/// <param name="Scene">The level scene's name.</param>
/// <param name="Games">Games played.</param>
/// <param name="WinRate">Share of games won, 0 to 1.</param>
/// <param name="MedianMoves">Median of the moves spent per game.</param>
/// <param name="MedianCoins">Median of the coins gained per game, the win's reward included.</param>
/// <param name="Faults">Every broken promise, "game N: ..." one line each.</param>
public sealed record BotLevelReport(int Level, string Scene, int Games, double WinRate, double MedianMoves, double MedianCoins, IReadOnlyList<string> Faults);
