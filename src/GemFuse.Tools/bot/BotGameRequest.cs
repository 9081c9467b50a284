using GemFuse.Game.Levels;

namespace GemFuse.Tools.Bot;

/// <summary>One game to play: the level, its number in the level list, the game's seed and the persona.</summary>
public sealed record BotGameRequest(LevelFile Level, int LevelNumber, ulong Seed, BotPersona Persona);
