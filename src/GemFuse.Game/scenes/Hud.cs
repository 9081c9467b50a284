using GemFuse.Engine.UI;
using GemFuse.Game.Levels;
using GemFuse.Game.Ui;

namespace GemFuse.Game.Scenes;

/// <summary>The parts of the in-game interface that the level's managers are wired to.</summary>
public sealed record Hud(UIManager Manager, List<GoalOption> Goals, TextLabel TallyText);
