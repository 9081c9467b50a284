namespace GemFuse.Tools.Bot;

/// <summary>One game the bot played.</summary>
/// <param name="Won">The level's goals were all met.</param>
/// <param name="MovesUsed">Moves spent from the level's budget.</param>
/// <param name="CoinsGained">Coins the wallet gained, with the reward a won level pays.</param>
/// <param name="Faults">Promises of the game that broke, one line each; empty for a sound game.</param>
public sealed record BotGame(bool Won, int MovesUsed, double CoinsGained, IReadOnlyList<string> Faults);
