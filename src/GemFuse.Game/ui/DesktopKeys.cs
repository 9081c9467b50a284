using GemFuse.Engine.Input;
using GemFuse.Engine.Scenes;
using GemFuse.Game.Board;

namespace GemFuse.Game.Ui;

/// <summary>
/// The level scene's keys, as desktop programs use them. Escape closes the topmost popup (its close or decline
/// button), cancels a chain being drawn or, with neither, opens the settings menu; Enter presses the topmost popup's
/// main button. With no popup open, the arrow keys and the keypad (1, 3, 7 and 9 for the diagonals) move the board
/// cursor, and Space or Enter presses and releases the pointer at it, or releases a chain the mouse holds by clicks.
/// </summary>
public sealed class DesktopKeys : Component
{
    private static readonly (Key Key, int Dx, int Dy)[] Moves =
    [
        (Key.Left, -1, 0), (Key.Right, 1, 0), (Key.Up, 0, 1), (Key.Down, 0, -1),
        (Key.Keypad4, -1, 0), (Key.Keypad6, 1, 0), (Key.Keypad8, 0, 1), (Key.Keypad2, 0, -1),
        (Key.Keypad1, -1, -1), (Key.Keypad3, 1, -1), (Key.Keypad7, -1, 1), (Key.Keypad9, 1, 1),
    ];

    /// <summary>The key that moves the board cursor by (<paramref name="dx"/>, <paramref name="dy"/>) cells, the
    /// arrows before the keypad; <see cref="Key.None"/> for a step to no neighbour.</summary>
    public static Key KeyFor(int dx, int dy)
    {
        foreach (var (key, x, y) in Moves)
        {
            if (x == dx && y == dy)
            {
                return key;
            }
        }

        return Key.None;
    }

    protected override void Update()
    {
        var input = Input;
        var escape = input.GetKeyDown(Key.Escape);
        var enter = input.GetKeyDown(Key.Enter);
        var space = input.GetKeyDown(Key.Space);
        if (escape || enter || space || AnyMoveDown(input))
        {
            Handle(input, escape, enter, space);
        }
    }

    private static bool AnyMoveDown(PointerInput input)
    {
        foreach (var (key, _, _) in Moves)
        {
            if (input.GetKeyDown(key))
            {
                return true;
            }
        }

        return false;
    }

    private void Handle(PointerInput input, bool escape, bool enter, bool space)
    {
        if (PopupKeys.Topmost(Host) is { } popup)
        {
            if (escape)
            {
                popup.PressClose();
            }
            else if (enter)
            {
                popup.PressMain();
            }

            return;
        }

        var selection = SelectionManager.Instance;
        if (escape && selection is { isRotate: true })
        {
            BoardCursor.Instance?.LetGo();
            selection.CancelChain();
            return;
        }

        if (escape)
        {
            // As the gear in the top bar does, so the menu opens only once the bar has come in.
            Host.Ui.Click(UIManager.Instance?.optionUI);
            return;
        }

        if (BoardCursor.Instance is not { } cursor)
        {
            return;
        }

        // A chain the mouse holds open by clicks: the press key is its "done".
        if ((enter || space) && !cursor.IsShown && selection is { IsHeldByClicks: true })
        {
            selection.ReleaseHeldChain();
            return;
        }

        foreach (var (key, dx, dy) in Moves)
        {
            if (input.GetKeyDown(key))
            {
                cursor.Step(dx, dy);
            }
        }

        if (enter || space)
        {
            cursor.PressOrRelease();
        }
    }
}
