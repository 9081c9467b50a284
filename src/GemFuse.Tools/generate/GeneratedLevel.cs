using GemFuse.Game.Levels;

namespace GemFuse.Tools.Generate;

/// <summary>A level the generator drew, with the name of its board's outline.</summary>
public sealed record GeneratedLevel(LevelFile Level, string Outline);
