using System.Globalization;
using System.Text;
using GemFuse.Engine.Input;
using GemFuse.Engine.Storage;

namespace GemFuse.Game.Ui.Controls;

/// <summary>
/// The keys and pad buttons of every action, the defaults or the player's own, kept in the stored settings the moment
/// they change. A key or button belongs to one action at most: given to another, it leaves the first, unless it is that
/// action's only one, which the player is told instead.
/// </summary>
public sealed class ControlBindings
{
    /// <summary>The stored settings key of the player's bindings; absent while they are the defaults.</summary>
    public const string StoreKey = "controls";

    /// <summary>An action keeps this many keys at most; a further one replaces its oldest.</summary>
    public const int MaxKeys = 3;

    /// <summary>An action keeps this many pad buttons at most; a further one replaces its oldest.</summary>
    public const int MaxButtons = 2;

    private static readonly GameAction[] AllActions = Enum.GetValues<GameAction>();

    private readonly List<Key>[] _keys = new List<Key>[AllActions.Length];
    private readonly List<PadButton>[] _buttons = new List<PadButton>[AllActions.Length];

    private ControlBindings()
    {
        for (var i = 0; i < AllActions.Length; i++)
        {
            _keys[i] = new List<Key>(MaxKeys);
            _buttons[i] = new List<PadButton>(MaxButtons);
        }
    }

    /// <summary>Counts the changes, for readers that redraw only when the bindings changed.</summary>
    public int Version { get; private set; }

    /// <summary>Every action, in the order the controls page lists them.</summary>
    public static IReadOnlyList<GameAction> Actions => AllActions;

    /// <summary>The game's own bindings.</summary>
    public static ControlBindings Defaults()
    {
        var bindings = new ControlBindings();
        bindings.ResetToDefaults();
        return bindings;
    }

    /// <summary>The player's stored bindings; the defaults stand in for actions the store does not name, and a name
    /// the game no longer knows (or a bare number) is skipped.</summary>
    public static ControlBindings Load(StoredSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var bindings = Defaults();
        if (settings.TryGetString(StoreKey, out var stored))
        {
            bindings.Parse(stored);
            bindings.Changed();
        }

        return bindings;
    }

    /// <summary>The label the controls page shows for an action.</summary>
    public static string Label(GameAction action) => action switch
    {
        GameAction.Up => "Up",
        GameAction.Down => "Down",
        GameAction.Left => "Left",
        GameAction.Right => "Right",
        GameAction.UpLeft => "Up left",
        GameAction.UpRight => "Up right",
        GameAction.DownLeft => "Down left",
        GameAction.DownRight => "Down right",
        GameAction.Select => "Select",
        GameAction.Back => "Back",
        _ => "Settings",
    };

    public IReadOnlyList<Key> KeysOf(GameAction action) => _keys[(int)action];

    public IReadOnlyList<PadButton> ButtonsOf(GameAction action) => _buttons[(int)action];

    /// <summary>The action <paramref name="key"/> belongs to, or none.</summary>
    public GameAction? ActionOf(Key key)
    {
        for (var i = 0; i < _keys.Length; i++)
        {
            if (_keys[i].Contains(key))
            {
                return (GameAction)i;
            }
        }

        return null;
    }

    /// <summary>The action <paramref name="button"/> belongs to, or none.</summary>
    public GameAction? ActionOf(PadButton button)
    {
        for (var i = 0; i < _buttons.Length; i++)
        {
            if (_buttons[i].Contains(button))
            {
                return (GameAction)i;
            }
        }

        return null;
    }

    /// <summary>Gives <paramref name="key"/> to <paramref name="action"/>; the refusal or the move, in words, or
    /// none when the key simply joined.</summary>
    public string? AssignKey(GameAction action, Key key) =>
        Assign(action, key, _keys, MaxKeys, KeyName(key));

    /// <summary>Gives <paramref name="button"/> to <paramref name="action"/>, as <see cref="AssignKey"/> does keys.</summary>
    public string? AssignButton(GameAction action, PadButton button) =>
        Assign(action, button, _buttons, MaxButtons, ButtonName(button));

    public void ResetToDefaults()
    {
        foreach (var list in _keys)
        {
            list.Clear();
        }

        foreach (var list in _buttons)
        {
            list.Clear();
        }

        Add(GameAction.Up, [Key.Up, Key.Keypad8], [PadButton.DpadUp]);
        Add(GameAction.Down, [Key.Down, Key.Keypad2], [PadButton.DpadDown]);
        Add(GameAction.Left, [Key.Left, Key.Keypad4], [PadButton.DpadLeft]);
        Add(GameAction.Right, [Key.Right, Key.Keypad6], [PadButton.DpadRight]);
        Add(GameAction.UpLeft, [Key.Keypad7], []);
        Add(GameAction.UpRight, [Key.Keypad9], []);
        Add(GameAction.DownLeft, [Key.Keypad1], []);
        Add(GameAction.DownRight, [Key.Keypad3], []);
        Add(GameAction.Select, [Key.Space, Key.Enter], [PadButton.FaceDown]);
        Add(GameAction.Back, [Key.Escape], [PadButton.FaceRight]);
        Add(GameAction.Menu, [], [PadButton.Start]);
        Changed();
    }

    /// <summary>Writes the bindings to the stored settings, or takes the stored ones away when they are the defaults.</summary>
    public void Save(StoredSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var text = Format();
        if (string.Equals(text, Defaults().Format(), StringComparison.Ordinal))
        {
            settings.DeleteKey(StoreKey);
        }
        else
        {
            settings.SetString(StoreKey, text);
        }
    }

    /// <summary>One action a line: "Select=Space,Enter/FaceDown".</summary>
    public string Format()
    {
        var text = new StringBuilder();
        foreach (var action in AllActions)
        {
            text.Append(action.ToString()).Append('=')
                .AppendJoin(',', KeysOf(action)).Append('/')
                .AppendJoin(',', ButtonsOf(action)).Append('\n');
        }

        return text.ToString();
    }

    /// <summary>The name a key is shown by.</summary>
    public static string KeyName(Key key) => key switch
    {
        Key.Up => "↑",
        Key.Down => "↓",
        Key.Left => "←",
        Key.Right => "→",
        Key.PageUp => "Page up",
        Key.PageDown => "Page down",
        _ when key.ToString().StartsWith("Keypad", StringComparison.Ordinal) => "Num " + key.ToString()[6..],
        _ when key.ToString().StartsWith("Digit", StringComparison.Ordinal) => key.ToString()[5..],
        _ => key.ToString(),
    };

    /// <summary>The name a pad button is shown by: where it sits, with the usual letter of the bottom and right
    /// face buttons.</summary>
    public static string ButtonName(PadButton button) => button switch
    {
        PadButton.DpadUp => "D-pad up",
        PadButton.DpadDown => "D-pad down",
        PadButton.DpadLeft => "D-pad left",
        PadButton.DpadRight => "D-pad right",
        PadButton.FaceDown => "A",
        PadButton.FaceRight => "B",
        PadButton.FaceLeft => "X",
        PadButton.FaceUp => "Y",
        PadButton.LeftShoulder => "LB",
        PadButton.RightShoulder => "RB",
        PadButton.Select => "Back",
        _ => "Start",
    };

    private string? Assign<T>(GameAction action, T input, List<T>[] table, int max, string name)
        where T : struct, Enum
    {
        var own = table[(int)action];
        if (own.Contains(input))
        {
            return null;
        }

        string? message = null;
        for (var i = 0; i < table.Length; i++)
        {
            if (i == (int)action || !table[i].Contains(input))
            {
                continue;
            }

            var other = Label((GameAction)i);
            if (table[i].Count == 1)
            {
                return string.Create(CultureInfo.InvariantCulture, $"{name} is the only one for {other}: give {other} another first");
            }

            table[i].Remove(input);
            message = string.Create(CultureInfo.InvariantCulture, $"{name} moved here from {other}");
        }

        if (own.Count == max)
        {
            own.RemoveAt(0);
        }

        own.Add(input);
        Changed();
        return message;
    }

    private void Changed() => Version++;

    private void Add(GameAction action, Key[] keys, PadButton[] buttons)
    {
        _keys[(int)action].AddRange(keys);
        _buttons[(int)action].AddRange(buttons);
    }

    private void Parse(string stored)
    {
        // The named actions lose their defaults first, so a key moved from a later action to an earlier one is free.
        var lines = new List<(GameAction Action, string Keys, string Buttons)>();
        foreach (var line in stored.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var equals = line.IndexOf('=', StringComparison.Ordinal);
            var slash = line.IndexOf('/', StringComparison.Ordinal);
            if (equals > 0 && slash > equals && char.IsLetter(line[0]) && Enum.TryParse<GameAction>(line[..equals], out var action) && Enum.IsDefined(action))
            {
                lines.Add((action, line[(equals + 1)..slash], line[(slash + 1)..]));
                _keys[(int)action].Clear();
                _buttons[(int)action].Clear();
            }
        }

        foreach (var (action, keyNames, buttonNames) in lines)
        {
            var keys = _keys[(int)action];
            foreach (var name in keyNames.Split(',', StringSplitOptions.RemoveEmptyEntries))
            {
                if (char.IsLetter(name[0]) && Enum.TryParse<Key>(name, out var key) && Enum.IsDefined(key) && key != Key.None && ActionOf(key) is null && keys.Count < MaxKeys)
                {
                    keys.Add(key);
                }
            }

            var buttons = _buttons[(int)action];
            foreach (var name in buttonNames.Split(',', StringSplitOptions.RemoveEmptyEntries))
            {
                if (char.IsLetter(name[0]) && Enum.TryParse<PadButton>(name, out var button) && Enum.IsDefined(button) && button != PadButton.None && ActionOf(button) is null && buttons.Count < MaxButtons)
                {
                    buttons.Add(button);
                }
            }
        }
    }
}
