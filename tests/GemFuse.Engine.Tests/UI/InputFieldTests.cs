/*
 * Exercises a text box through the same input queue a player would use: clicks give it the
 * keyboard, typed characters and keys change it, and Enter or a click elsewhere takes the keyboard
 * away. Make builds the scene, and Click and Type each queue their events and then step one frame,
 * so the field can be asserted on right after them.
 */
using System.Numerics;
using GemFuse.Engine.Input;
using GemFuse.Engine.Scenes;
using GemFuse.Engine.UI;

namespace GemFuse.Engine.Tests.UI;

public sealed class InputFieldTests
{
    /// <summary>
    /// The caller owns the returned host and must dispose it, which the tests do with a using on
    /// the discard-named local.
    /// </summary>
    private static (GameHost Host, InputField Field) Make()
    {
        var host = TestHost.Create();
        var canvas = new GameObject(host, "Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        var box = new GameObject(host, "Box");
        box.Transform.SetParent(canvas.Transform, worldPositionStays: false);
        var rect = box.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(400f, 100f);
        var label = box.AddComponent<TextLabel>();
        var field = box.AddComponent<InputField>();
        field.TextComponent = label;
        field.CharacterLimit = 4;
        return (host, field);
    }

    private static void Click(GameHost host, Vector2 at)
    {
        // Both events arrive before the step, so a whole click fits in one frame.
        host.Input.Press(at);
        host.Input.Release(at);
        host.Step(TestHost.Frame);
    }

    private static void Type(GameHost host, string text)
    {
        foreach (var c in text)
        {
            host.Input.CharacterTyped(c);
        }

        host.Step(TestHost.Frame);
    }

    [Fact]
    public void A_clicked_box_takes_typed_characters_up_to_its_limit_and_backspace_takes_one_back()
    {
        var (host, field) = Make();
        using var _ = host;
        // Nothing has been clicked yet, so these characters must be dropped and not kept for
        // later.
        Type(host, "12");
        Assert.Equal(string.Empty, field.Text);

        Click(host, new Vector2(270f, 480f));
        // Five characters meet a limit of four, so the final 2 is lost; the backspace below then
        // leaves the trailing space in place.
        Type(host, "Lv 12");
        Assert.Equal("Lv 1", field.Text);

        // The release waits until after the step, so the frame sees the key go down.
        host.Input.KeyPressed(Key.Backspace);
        host.Step(TestHost.Frame);
        host.Input.KeyReleased(Key.Backspace);
        Assert.Equal("Lv ", field.Text);
    }

    [Fact]
    public void Enter_or_a_click_elsewhere_lets_the_keyboard_go()
    {
        var (host, field) = Make();
        using var _ = host;
        Click(host, new Vector2(270f, 480f));
        Assert.True(field.IsFocused);
        Click(host, new Vector2(10f, 10f));
        Assert.False(field.IsFocused);

        Click(host, new Vector2(270f, 480f));
        host.Input.KeyPressed(Key.Enter);
        host.Step(TestHost.Frame);
        Assert.False(field.IsFocused);
        // An empty text here also shows that Enter added no character of its own.
        Type(host, "9");
        Assert.Equal(string.Empty, field.Text);
    }
}
