using System.Globalization;
using GemFuse.Engine;
using GemFuse.Engine.Input;
using GemFuse.Engine.Scenes;
using GemFuse.Engine.UI;
using GemFuse.Game.Levels;

namespace GemFuse.Game.Ui.Controls;

/// <summary>
/// The controls page: every action with its keys and pad buttons. A row's button waits for the next key or pad
/// button and gives it to that action (a refused one leaves it waiting); what moved or was refused is named on the
/// page's status line, and the defaults come back with one button. Every change is stored at once.
/// </summary>
public sealed class ControlsPage : Component
{
    /// <summary>Shown where an action has no key or no button.</summary>
    public const string NoneText = "none";

    private static readonly Key[] AllKeys = Enum.GetValues<Key>();
    private static readonly PadButton[] AllButtons = Enum.GetValues<PadButton>();

    public List<TextLabel> keyTexts = [];

    public List<TextLabel> buttonTexts = [];

    public TextLabel? status;

    private GameAction? _listening;
    private bool _armed;
    private Action? _listenEnded;

    /// <summary>The level's page; registered as it is built, since it waits hidden until opened.</summary>
    /// <summary>The live ControlsPage of the game running on this thread, or none.</summary>
    public static ControlsPage? Instance => GameHost.Current?.Instances.Find<ControlsPage>();

    /// <summary>The action waiting for a key or button, or none.</summary>
    public GameAction? Listening => _listening;

    private static ControlBindings? Bindings => DesktopKeys.Instance?.Bindings;

    /// <summary>Opens the page over the screen it was opened from (the settings menu, the home screen's settings).</summary>
    public void Open()
    {
        // Drawn last, so it stands over the home screen too; the screen under it waits as it was.
        Transform.SetAsLastSibling();
        GameObject.SetActive(true);
        LevelManager.Instance?.PopUpOpened(GameObject);
        Status("Choose an action to give it another key or button");
        Refresh();
    }

    public void Close()
    {
        StopListening();
        LevelManager.Instance?.PopUpClosed(GameObject);
        GameObject.SetActive(false);
    }

    /// <summary>Waits for the next key or pad button for <paramref name="action"/>; pressed again, stops waiting.</summary>
    public void Listen(GameAction action)
    {
        if (_listening == action)
        {
            StopListening();
            Status("Choose an action to give it another key or button");
            return;
        }

        _listening = action;
        _armed = false;
        DesktopKeys.Instance?.IsListening = true;
        Status(string.Create(CultureInfo.InvariantCulture, $"Press a key or pad button for {ControlBindings.Label(action)}"));
    }

    public void RestoreDefaults()
    {
        StopListening();
        if (Bindings is { } bindings)
        {
            bindings.ResetToDefaults();
            bindings.Save(Host.Settings);
        }

        Status("Default controls restored");
        Refresh();
    }

    /// <summary>Writes every row's keys and buttons.</summary>
    public void Refresh()
    {
        if (Bindings is not { } bindings)
        {
            return;
        }

        var actions = ControlBindings.Actions;
        for (var i = 0; i < actions.Count && i < keyTexts.Count && i < buttonTexts.Count; i++)
        {
            keyTexts[i].Text = Join(bindings.KeysOf(actions[i]), ControlBindings.KeyName);
            buttonTexts[i].Text = Join(bindings.ButtonsOf(actions[i]), ControlBindings.ButtonName);
        }
    }

    internal void Register() => Host.Instances.Set(this);

    protected override void OnDestroy()
    {
        Host.Instances.Remove(this);
    }

    protected override void OnDisable() => StopListening();

    protected override void Update()
    {
        if (_listening is not { } action || Bindings is not { } bindings)
        {
            return;
        }

        // The press that started the wait is not the one it waits for.
        if (!_armed)
        {
            _armed = true;
            return;
        }

        string? message = null;
        var taken = false;
        foreach (var key in AllKeys)
        {
            if (key != Key.None && Input.GetKeyDown(key))
            {
                message = bindings.AssignKey(action, key) ?? $"{ControlBindings.KeyName(key)} now does {ControlBindings.Label(action)}";
                taken = bindings.ActionOf(key) == action;
                break;
            }
        }

        foreach (var button in AllButtons)
        {
            if (message is null && button != PadButton.None && Input.Pad.GetButtonDown(button))
            {
                message = bindings.AssignButton(action, button) ?? $"{ControlBindings.ButtonName(button)} now does {ControlBindings.Label(action)}";
                taken = bindings.ActionOf(button) == action;
            }
        }

        if (message is null)
        {
            return;
        }

        Status(message);
        if (!taken)
        {
            // Refused: the page waits on for another key.
            return;
        }

        bindings.Save(Host.Settings);
        _listening = null;
        Refresh();

        // The keys work again once this frame's updates are done, so this press does nothing more.
        Invoke(_listenEnded ??= ListenEnded, 0f);
    }

    private void ListenEnded()
    {
        if (_listening is null)
        {
            DesktopKeys.Instance?.IsListening = false;
        }
    }

    private void StopListening()
    {
        _listening = null;
        DesktopKeys.Instance?.IsListening = false;
    }

    private void Status(string text)
    {
        if (status is not null)
        {
            status.Text = text;
        }
    }

    private static string Join<T>(IReadOnlyList<T> items, Func<T, string> name) =>
        items.Count == 0 ? NoneText : string.Join(", ", items.Select(name));
}
