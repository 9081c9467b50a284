using GemFuse.Engine.Input;
using GemFuse.Engine.Scenes;
using GemFuse.Engine.UI;

namespace GemFuse.Game.Ui.Controls;

/// <summary>A line that tells how to play with the device the player last used: the mouse, the keys or the pad,
/// naming the keys and buttons of the player's own bindings.</summary>
public sealed class DevicePrompt : Component
{
    private static readonly ControlBindings Defaults = ControlBindings.Defaults();

    public TextLabel? label;

    /// <summary>A few words only, for the tutorial's band.</summary>
    public bool brief;

    private InputDevice? _shown;
    private int _versionShown = -1;

    /// <summary>The prompt for <paramref name="device"/> with <paramref name="bindings"/>.</summary>
    public static string TextFor(InputDevice device, ControlBindings bindings, bool brief = false)
    {
        ArgumentNullException.ThrowIfNull(bindings);
        if (brief)
        {
            return device switch
            {
                InputDevice.Keyboard => $"{Keys(bindings, GameAction.Select)}: pick",
                InputDevice.Gamepad => $"{Buttons(bindings, GameAction.Select)}: pick",
                _ => "Drag or click",
            };
        }

        return device switch
        {
            InputDevice.Keyboard =>
                $"Keys: {Keys(bindings, GameAction.Up)}, {Keys(bindings, GameAction.Down)}, {Keys(bindings, GameAction.Left)}, " +
                $"{Keys(bindings, GameAction.Right)} move; {Keys(bindings, GameAction.Select)} picks a gem and lets go; " +
                $"{Keys(bindings, GameAction.Back)} cancels or closes",
            InputDevice.Gamepad =>
                $"Pad: the d-pad or the left stick moves; {Buttons(bindings, GameAction.Select)} picks a gem and lets go; " +
                $"{Buttons(bindings, GameAction.Back)} cancels or closes; {Buttons(bindings, GameAction.Menu)} opens the settings",
            _ => "Mouse: drag across the gems, or click them one by one and click the first again",
        };
    }

    protected override void OnEnable() => Show();

    protected override void Update() => Show();

    private static string Keys(ControlBindings bindings, GameAction action) =>
        bindings.KeysOf(action) is [var first, ..] ? ControlBindings.KeyName(first) : ControlsPage.NoneText;

    private static string Buttons(ControlBindings bindings, GameAction action) =>
        bindings.ButtonsOf(action) is [var first, ..] ? ControlBindings.ButtonName(first) : ControlsPage.NoneText;

    /// <summary>Writes the line only when the device or the bindings changed, so a frame at rest makes no text.</summary>
    private void Show()
    {
        if (label is null)
        {
            return;
        }

        var device = Input.LastDevice;
        var bindings = DesktopKeys.Instance?.Bindings ?? Defaults;
        if (_shown == device && _versionShown == bindings.Version)
        {
            return;
        }

        _shown = device;
        _versionShown = bindings.Version;
        label.Text = TextFor(device, bindings, brief);
    }
}
