using System.Numerics;
using GemFuse.Engine.Input;
using GemFuse.Engine.Logging;
using GemFuse.Engine.Scenes;
using GemFuse.Engine.UI;
using KeyboardKey = Raylib_cs.KeyboardKey;

namespace GemFuse.Engine.Raylib.Tests;

/// <summary>raylib's polls as the host's input takes them: a press and a release that fall between the same two polls
/// are still a press and a release in one frame.</summary>
public sealed class RaylibInputTests
{
    private const float Frame = 1f / 60f;

    public static TheoryData<string, KeyboardKey[], KeyboardKey[], bool, bool, bool, bool> KeyPolls => new()
    {
        // what the player did, raylib's queue of presses, keys down at the poll, Alt held; Enter down, up, held after
        { "tapped Enter between two polls", [KeyboardKey.Enter], [], false, true, true, false },
        { "pressed Enter and holds it", [KeyboardKey.Enter], [KeyboardKey.Enter], false, true, false, true },
        { "tapped the keypad's Enter", [KeyboardKey.KpEnter], [], false, true, true, false },
        { "tapped Alt+Enter, the window's key", [KeyboardKey.Enter], [KeyboardKey.LeftAlt], true, false, false, false },
        { "pressed another key", [KeyboardKey.F1], [], false, false, false, false },
    };

    [Theory]
    [MemberData(nameof(KeyPolls))]
    public void Key_presses_come_from_raylibs_queue_and_a_tap_within_one_poll_is_a_press_and_a_release(
        string done, KeyboardKey[] queued, KeyboardKey[] down, bool alt, bool expectDown, bool expectUp, bool expectHeld)
    {
        using var host = NewHost();
        var poll = new InputPoll { AltDown = alt };
        poll.PressedKeys.AddRange(queued);
        poll.DownKeys.UnionWith(down);

        RaylibInput.Report(poll, host.Input);
        host.Step(Frame);

        Assert.True(expectDown == host.Input.GetKeyDown(Key.Enter), done);
        Assert.True(expectUp == host.Input.GetKeyUp(Key.Enter), done);
        Assert.True(expectHeld == host.Input.GetKey(Key.Enter), done);
    }

    [Fact]
    public void A_held_key_let_go_and_pressed_again_within_one_poll_goes_down_again()
    {
        using var host = NewHost();
        var poll = new InputPoll();
        poll.PressedKeys.Add(KeyboardKey.Space);
        poll.DownKeys.Add(KeyboardKey.Space);
        RaylibInput.Report(poll, host.Input);
        host.Step(Frame);

        // raylib's state reads "down at both polls"; only its queue shows the second press.
        RaylibInput.Report(poll, host.Input);
        host.Step(Frame);

        Assert.True(host.Input.GetKeyDown(Key.Space));
        Assert.True(host.Input.GetKey(Key.Space));
    }

    [Fact]
    public void A_key_held_over_polls_is_released_when_raylib_sees_it_go_up()
    {
        using var host = NewHost();
        var poll = new InputPoll();
        poll.PressedKeys.Add(KeyboardKey.Space);
        poll.DownKeys.Add(KeyboardKey.Space);
        RaylibInput.Report(poll, host.Input);
        host.Step(Frame);

        poll.Clear();
        poll.ReleasedKeys.Add(KeyboardKey.Space);
        RaylibInput.Report(poll, host.Input);
        host.Step(Frame);

        Assert.False(host.Input.GetKeyDown(Key.Space));
        Assert.True(host.Input.GetKeyUp(Key.Space));
        Assert.False(host.Input.GetKey(Key.Space));
    }

    public static TheoryData<string, bool, bool, bool, int> ButtonPolls => new()
    {
        // what the player did, pressed and released since the last poll, down at the poll; clicks on the button
        { "clicked between two polls", true, true, false, 1 },
        { "pressed the button", true, false, true, 0 },
    };

    [Theory]
    [MemberData(nameof(ButtonPolls))]
    public void A_click_whose_press_and_release_come_in_one_poll_clicks_a_button_once(
        string done, bool pressed, bool released, bool down, int expectedClicks)
    {
        using var host = NewHost();
        var clicks = 0;
        AddButton(host, () => clicks++);
        var poll = new InputPoll { Position = new Vector2(200f, 150f), MousePressed = pressed, MouseReleased = released, MouseDown = down };

        RaylibInput.Report(poll, host.Input);
        host.Step(Frame);
        host.Step(Frame);

        Assert.True(expectedClicks == clicks, done);
    }

    private static GameHost NewHost() => new(new GameHostOptions { RethrowExceptions = true, Log = new GameLog(), ScreenWidth = 400, ScreenHeight = 300 });

    /// <summary>A button over the middle of a 400 x 300 window.</summary>
    private static void AddButton(GameHost host, Action clicked)
    {
        var canvasObject = new GameObject(host, "Canvas");
        canvasObject.AddComponent<RectTransform>();
        canvasObject.AddComponent<Canvas>();
        var buttonObject = new GameObject(host, "Button");
        buttonObject.Transform.SetParent(canvasObject.Transform, worldPositionStays: false);
        buttonObject.AddComponent(new RectTransform { SizeDelta = new Vector2(100f, 60f) });
        buttonObject.AddComponent<Image>();
        buttonObject.AddComponent<Button>().AddListener(clicked);
    }
}
