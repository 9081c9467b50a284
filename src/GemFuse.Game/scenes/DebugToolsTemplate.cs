/*
 * Builds a frame-rate label and a strip of tester controls under a given canvas transform,
 * entirely in code. Build composes them from three helpers: Box makes an anchored image, Label an
 * anchored text, and Button a box with a click listener and a caption inside it. The click
 * handlers are methods of components added to the strip, so each component is created before the
 * button that calls it. No reference is kept here, so every call of Build adds another full set of
 * objects.
 */
using System.Numerics;
using GemFuse.Engine;
using GemFuse.Engine.Mathematics;
using GemFuse.Engine.Scenes;
using GemFuse.Engine.UI;
using GemFuse.Game.Devtools;

namespace GemFuse.Game.Scenes;

/// <summary>The testers' tools on a level's interface: the frame-rate readout, the level jump and the coin gift. Each
/// hides itself unless the tuned debug flag is on.</summary>
public static class DebugToolsTemplate
{
    private static readonly Color Panel = new(0.05f, 0.05f, 0.1f, 0.75f);
    private static readonly Color Ink = new(0.6f, 1f, 0.6f);

    public static void Build(GameHost host, Transform canvas)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(canvas);

        // Above the strip at the bottom, where it hides none of the top bar's wallet.
        var readoutLabel = Label(host, canvas, "FPSReadout", Vector2.Zero, new Vector2(170f, 160f), new Vector2(320f, 80f), 30f, string.Empty);
        readoutLabel.HorizontalAlignment = TextHorizontalAlignment.Left;
        readoutLabel.Color = Ink;
        var readout = readoutLabel.GameObject.AddComponent<FPSDebugger>();
        readout.debugText = readoutLabel;

        var strip = Box(host, canvas, "DebugStrip", new Vector2(0.5f, 0f), new Vector2(0f, 60f), new Vector2(1040f, 100f), Panel);
        var box = Box(host, strip.Transform, "LevelBox", new Vector2(0f, 0.5f), new Vector2(150f, 0f), new Vector2(260f, 76f), new Color(1f, 1f, 1f, 0.9f));
        var typed = Label(host, box.Transform, "Typed", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(240f, 70f), 40f, string.Empty);
        // Label hands back white text, which would vanish on the nearly white box.
        typed.Color = Color.Black;
        var field = box.GameObject.AddComponent<InputField>();
        field.TextComponent = typed;
        var jump = strip.GameObject.AddComponent<DebugGoToLevel>();
        // The input field and the jump share this one label, so the jump works from what was
        // typed; separate labels would cut them apart.
        jump.levelText = typed;
        Button(host, strip.Transform, "GoButton", new Vector2(400f, 0f), "Go to level", jump.GoToLevel);

        var coin = strip.GameObject.AddComponent<DebugCoin>();
        Button(host, strip.Transform, "CoinButton", new Vector2(780f, 0f), "+1000 coins", coin.ClickEvent);
    }

    private static void Button(GameHost host, Transform parent, string name, Vector2 position, string caption, Action onClick)
    {
        // The anchor is the middle of the parent's left edge, so x counts from there: 400 puts a
        // button right of the level box at 150, 780 further right.
        var image = Box(host, parent, name, new Vector2(0f, 0.5f), position, new Vector2(300f, 76f), new Color(0.25f, 0.5f, 0.9f));
        var button = image.GameObject.AddComponent<Button>();
        button.AddListener(onClick);
        var label = Label(host, image.Transform, "Caption", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(290f, 70f), 34f, caption);
        // The caption covers 290 by 70 of the 300 by 76 button; out of hit tests, it leaves the
        // pointer to the image beneath.
        label.RaycastTarget = false;
    }

    private static Image Box(GameHost host, Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color)
    {
        var obj = new GameObject(host, name);
        obj.Transform.SetParent(parent, worldPositionStays: false);
        var rect = obj.AddComponent<RectTransform>();
        // With both anchors on one point the rectangle does not stretch with its parent, so
        // SizeDelta is its full size.
        rect.AnchorMin = rect.AnchorMax = anchor;
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        var image = obj.AddComponent<Image>();
        image.Color = color;
        return image;
    }

    private static TextLabel Label(GameHost host, Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, float fontSize, string text)
    {
        var obj = new GameObject(host, name);
        obj.Transform.SetParent(parent, worldPositionStays: false);
        var rect = obj.AddComponent<RectTransform>();
        rect.AnchorMin = rect.AnchorMax = anchor;
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        var label = obj.AddComponent<TextLabel>();
        label.FontSize = fontSize;
        // Only a default: callers recolour the returned label, as Build does for the readout.
        label.Color = Color.White;
        label.Text = text;
        label.WordWrap = false;
        return label;
    }
}
