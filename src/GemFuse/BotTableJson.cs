/*
 * Holds a bot run's JSON output as one record with a list of level records.
 */
namespace GemFuse;

/// <summary>"gemfuse bot --json".</summary>
internal sealed record BotTableJson(ulong Seed, int Games, string Bot, IReadOnlyList<BotLevelJson> Levels);

/// <summary>
/// Record equality compares Faults by the list's own Equals, which for arrays is by reference.
/// </summary>
internal sealed record BotLevelJson(int Level, string Scene, int Games, double WinRate, double MedianMoves, double MedianCoins, IReadOnlyList<string> Faults);
