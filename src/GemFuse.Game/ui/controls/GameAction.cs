namespace GemFuse.Game.Ui.Controls;

/// <summary>What a player's key or pad button does; each action has its own keys and buttons, which the player may
/// change on the controls page.</summary>
/// <remarks>Stored bindings name actions by these names, so a renamed action loses its stored keys.</remarks>
public enum GameAction
{
    Up,
    Down,
    Left,
    Right,
    UpLeft,
    UpRight,
    DownLeft,
    DownRight,
    Select,
    Back,
    Menu,
}
