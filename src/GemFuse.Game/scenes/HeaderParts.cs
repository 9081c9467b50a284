using GemFuse.Engine.UI;

namespace GemFuse.Game.Scenes;

/// <summary>The header's column and the pieces in it that move with the window's shape.</summary>
public sealed record HeaderParts(
    RectTransform Column,
    RectTransform LevelPanel,
    RectTransform Difficulty,
    RectTransform BossTag,
    RectTransform Moves,
    RectTransform TargetGold,
    RectTransform Gold);
