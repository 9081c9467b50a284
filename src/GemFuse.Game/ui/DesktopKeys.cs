using System.Numerics;
using GemFuse.Engine;
using GemFuse.Engine.Input;
using GemFuse.Engine.Scenes;
using GemFuse.Game.Board;
using GemFuse.Game.Ui.Controls;

namespace GemFuse.Game.Ui;

/// <summary>
/// The level scene's keys and pad, through the player's bindings (<see cref="ControlBindings"/>). Back (Escape, B)
/// closes the topmost popup (its close or decline button), cancels a chain being drawn or, with neither, opens the
/// settings menu, as Menu (Start) does. On a popup the directions move the focus frame between its buttons and Select
/// clicks the framed one, or the main button while no frame shows. With no popup open, the directions (arrows, keypad,
/// d-pad, left stick; eight ways) move the board cursor, and Select presses and releases the pointer at it, or
/// releases a chain the mouse holds by clicks.
/// </summary>
public sealed class DesktopKeys : Component
{
    private static readonly (GameAction Action, int Dx, int Dy)[] Moves =
    [
        (GameAction.Left, -1, 0), (GameAction.Right, 1, 0), (GameAction.Up, 0, 1), (GameAction.Down, 0, -1),
        (GameAction.DownLeft, -1, -1), (GameAction.DownRight, 1, -1), (GameAction.UpLeft, -1, 1), (GameAction.UpRight, 1, 1),
    ];

    private readonly DirectionRepeat _repeat = new();
    private (int X, int Y) _stick;

    /// <summary>The live DesktopKeys of the game running on this thread, or none.</summary>
    public static DesktopKeys? Instance => GameHost.Current?.Instances.Find<DesktopKeys>();

    /// <summary>The player's keys and buttons, read from the stored settings as the scene loads.</summary>
    public ControlBindings Bindings { get; private set; } = ControlBindings.Defaults();

    /// <summary>While set (the controls page waits for a key to assign), no key or button acts.</summary>
    public bool IsListening { get; set; }

    /// <summary>The first key that moves the board cursor by (<paramref name="dx"/>, <paramref name="dy"/>) cells, with
    /// the game's own bindings; <see cref="Key.None"/> for a step to no neighbour.</summary>
    public static Key KeyFor(int dx, int dy)
    {
        var defaults = ControlBindings.Defaults();
        foreach (var (action, x, y) in Moves)
        {
            if (x == dx && y == dy && defaults.KeysOf(action) is [var key, ..])
            {
                return key;
            }
        }

        return Key.None;
    }

    /// <summary>The action's key or button went down this frame (also one that went up again before it).</summary>
    public static bool IsPressed(PointerInput input, ControlBindings bindings, GameAction action)
    {
        ArgumentNullException.ThrowIfNull(input);
        ArgumentNullException.ThrowIfNull(bindings);
        // Indexed, as enumerating a read-only list would allocate every frame.
        var keys = bindings.KeysOf(action);
        for (var i = 0; i < keys.Count; i++)
        {
            if (input.GetKeyDown(keys[i]))
            {
                return true;
            }
        }

        var buttons = bindings.ButtonsOf(action);
        for (var i = 0; i < buttons.Count; i++)
        {
            if (input.Pad.GetButtonDown(buttons[i]))
            {
                return true;
            }
        }

        return false;
    }

    protected override void Awake()
    {
        Host.Instances.Set(this);
        Bindings = ControlBindings.Load(Host.Settings);
    }

    protected override void OnDestroy()
    {
        Host.Instances.Remove(this);
    }

    protected override void Update()
    {
        var input = Input;
        if (IsListening)
        {
            return;
        }

        var back = IsPressed(input, Bindings, GameAction.Back);
        var select = IsPressed(input, Bindings, GameAction.Select);
        var menu = IsPressed(input, Bindings, GameAction.Menu);
        var step = Direction(input);
        if (back || select || menu || step != (0, 0))
        {
            Handle(back, select, menu, step);
        }
    }

    /// <summary>This frame's step of the board cursor or the focus, from the keys, the d-pad and the stick.</summary>
    private (int X, int Y) Direction(PointerInput input)
    {
        var (x, y, pressed, fromPad) = (0, 0, false, false);
        foreach (var (action, dx, dy) in Moves)
        {
            var keys = Bindings.KeysOf(action);
            for (var i = 0; i < keys.Count; i++)
            {
                var key = keys[i];
                if (input.GetKeyDown(key) || input.GetKey(key))
                {
                    (x, y) = (x + dx, y + dy);
                    pressed |= input.GetKeyDown(key);
                    break;
                }
            }

            var buttons = Bindings.ButtonsOf(action);
            for (var i = 0; i < buttons.Count; i++)
            {
                var button = buttons[i];
                if (input.Pad.GetButtonDown(button) || input.Pad.GetButton(button))
                {
                    (x, y) = (x + dx, y + dy);
                    var down = input.Pad.GetButtonDown(button);
                    pressed |= down;
                    fromPad |= down;
                    break;
                }
            }
        }

        var stick = StickDirection(input.Pad.LeftStick);
        if (stick != (0, 0))
        {
            (x, y) = (x + stick.X, y + stick.Y);
            pressed |= stick != _stick;
        }

        _stick = stick;
        return _repeat.Update((Math.Sign(x), Math.Sign(y)), pressed, fromPad, Time.UnscaledDeltaTime);
    }

    /// <summary>The stick's lean as one of eight directions, or none near its middle.</summary>
    private static (int X, int Y) StickDirection(Vector2 stick)
    {
        if (stick.Length() < PointerInput.StickRest)
        {
            return (0, 0);
        }

        // Eight sectors of 45 degrees, centred on the axes and the diagonals.
        var sector = (int)MathF.Round(MathF.Atan2(stick.Y, stick.X) / (MathF.PI / 4f));
        return ((sector + 8) % 8) switch
        {
            0 => (1, 0),
            1 => (1, 1),
            2 => (0, 1),
            3 => (-1, 1),
            4 => (-1, 0),
            5 => (-1, -1),
            6 => (0, -1),
            _ => (1, -1),
        };
    }

    private void Handle(bool back, bool select, bool menu, (int X, int Y) step)
    {
        if (PopupKeys.Topmost(Host) is { } popup)
        {
            BoardCursor.Instance?.LetGo();
            var focus = UiFocus.Instance;
            if (back)
            {
                focus?.Hide();
                popup.PressClose();
            }
            else if (select)
            {
                if (focus is not { IsShown: true } || !focus.PressFocused())
                {
                    popup.PressMain();
                }
            }
            else if (step != (0, 0) && focus is not null)
            {
                focus.Move(popup, step.X, step.Y);
            }

            return;
        }

        var selection = SelectionManager.Instance;
        if (back && selection is { isRotate: true })
        {
            BoardCursor.Instance?.LetGo();
            selection.CancelChain();
            return;
        }

        if (back || menu)
        {
            // As the gear in the top bar does, so the menu opens only once the bar has come in.
            Host.Ui.Click(UIManager.Instance?.optionUI);
            return;
        }

        if (BoardCursor.Instance is not { } cursor)
        {
            return;
        }

        if (step != (0, 0))
        {
            cursor.Step(step.X, step.Y);
        }

        // A chain the mouse holds open by clicks: Select is its "done".
        if (select && !cursor.IsShown && selection is { IsHeldByClicks: true })
        {
            selection.ReleaseHeldChain();
            return;
        }

        if (select)
        {
            cursor.PressOrRelease();
        }
    }
}
