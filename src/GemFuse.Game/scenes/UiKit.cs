using System.Numerics;
using GemFuse.Engine.Mathematics;
using GemFuse.Engine.Scenes;
using GemFuse.Engine.UI;
using GemFuse.Game.Ui;
using GemFuse.Game.Ui.Layout;
using GemFuse.Game.Ui.Settings;

namespace GemFuse.Game.Scenes;

/// <summary>The interface's building blocks and palette: elements, labels, plates, icons, buttons, covers and cards,
/// laid out in canvas units of the portrait reference (1080 by 1920).</summary>
internal static class UiKit
{
    public static readonly Color Ink = new(0.98f, 0.97f, 1f);
    public static readonly Color InkDim = new(0.98f, 0.97f, 1f, 0.7f);
    public static readonly Color Night = new(0.07f, 0.05f, 0.18f, 0.94f);
    public static readonly Color CardColor = new(0.16f, 0.12f, 0.36f);
    public static readonly Color Shade = new(0.02f, 0.01f, 0.06f, 0.72f);
    public static readonly Color Green = new(0.2f, 0.74f, 0.36f);
    public static readonly Color Orange = new(1f, 0.6f, 0.16f);
    public static readonly Color Red = new(0.92f, 0.28f, 0.34f);
    public static readonly Color Blue = new(0.3f, 0.46f, 0.98f);
    public static readonly Color Gold = new(1f, 0.82f, 0.25f);

    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);

    /// <summary>An element anchored at one point of its parent.</summary>
    public static GameObject Element(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var obj = new GameObject(parent.Host, name);
        obj.Transform.SetParent(parent.Transform, worldPositionStays: false);
        obj.AddComponent(new RectTransform { AnchorMin = anchor, AnchorMax = anchor, AnchoredPosition = position, SizeDelta = size });
        return obj;
    }

    /// <summary>An element that fills its parent.</summary>
    public static GameObject Fill(GameObject parent, string name)
    {
        var obj = new GameObject(parent.Host, name);
        obj.Transform.SetParent(parent.Transform, worldPositionStays: false);
        obj.AddComponent(new RectTransform { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, SizeDelta = Vector2.Zero });
        return obj;
    }

    public static TextLabel Text(GameObject parent, string name, Vector2 anchor, Vector2 position, float fontSize, string text, float width = 500f, Color? color = null)
    {
        var obj = Element(parent, name, anchor, position, new Vector2(width, fontSize * 1.4f));
        return obj.AddComponent(new TextLabel { FontSize = fontSize, Color = color ?? Ink, Text = text, RaycastTarget = false });
    }

    /// <summary>A rounded plate; it catches the pointer, so touches on it do not fall through to what lies under it.</summary>
    public static Image Plate(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color) =>
        Element(parent, name, anchor, position, size).AddComponent(new Image { Sprite = new Sprite("panel"), Color = color });

    public static Image Icon(GameObject parent, string name, string sprite, Vector2 anchor, Vector2 position, float size) =>
        Element(parent, name, anchor, position, new Vector2(size, size))
            .AddComponent(new Image { Sprite = new Sprite(sprite), PreserveAspect = true, RaycastTarget = false });

    /// <summary>A rounded button with a caption; the caption's label is returned for texts that change.</summary>
    public static Button Button(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string caption, Color color, out TextLabel label, float fontSize = 54f)
    {
        var image = Plate(parent, name, anchor, position, size, color);
        var button = image.GameObject.AddComponent(new Button { TargetGraphic = image });
        label = Text(image.GameObject, "Caption", Centre, Vector2.Zero, fontSize, caption, size.X - 20f);
        return button;
    }

    public static Button Button(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string caption, Color color) =>
        Button(parent, name, anchor, position, size, caption, color, out _);

    /// <summary>A full-screen shade that takes every touch, for screens laid over the game.</summary>
    public static GameObject Cover(GameObject parent, string name, Color color)
    {
        var cover = Fill(parent, name);
        cover.AddComponent(new Image { Color = color });
        return cover;
    }

    /// <summary>A popup: a shade over the screen and a centred opaque card with a title; hidden until opened, and it
    /// hides the screens under it while it is open.</summary>
    public static GameObject Card(GameObject parent, string name, Vector2 size, string title, out GameObject card)
    {
        var popUp = Cover(parent, name, Shade);
        popUp.AddComponent<ModalScreen>();
        card = Plate(popUp, "Card", Centre, Vector2.Zero, size, CardColor).GameObject;
        // The title keeps clear of the close button in the corner, however large the text.
        Text(card, "Title", Top, new Vector2(0f, -90f), 76f, title, size.X - 220f, Gold);
        popUp.SetActive(false);
        return popUp;
    }

    /// <summary>A small round button at a corner of a card that closes it. Its cross is a sign, not a text to read,
    /// and keeps its size, so a title grown with the player's text size stays clear of it.</summary>
    public static Button CloseButton(GameObject card)
    {
        var close = Button(card, "Close", TopRight, new Vector2(-20f, -20f), new Vector2(96f, 96f), "X", Red);
        close.GameObject.AddComponent(new TextScaleLimit { maxScale = 1f });
        return close;
    }

    /// <summary>A line that rises and fades when a purchase is refused; hidden until then.</summary>
    public static GameObject NotEnoughText(GameObject parent, Vector2 anchor, Vector2 position, string text)
    {
        var label = Text(parent, "NotEnough", anchor, position, 44f, text, 600f, Red);
        label.GameObject.SetActive(false);
        return label.GameObject;
    }

    /// <summary>A bar through the middle of a price, hidden until the price cannot be paid.</summary>
    public static GameObject CrossOut(TextLabel price)
    {
        var width = price.GetComponent<RectTransform>()!.SizeDelta.X * 0.8f;
        var bar = Element(price.GameObject, "CrossedOut", Centre, Vector2.Zero, new Vector2(width, 8f));
        bar.AddComponent(new Image { Color = Ink, RaycastTarget = false });
        bar.SetActive(false);
        return bar;
    }

    public static Toggle Toggle(GameObject parent, string name, Vector2 position, string caption)
    {
        var row = Element(parent, name, Centre, position, new Vector2(760f, 120f));
        Text(row, "Caption", new Vector2(0f, 0.5f), new Vector2(310f, 0f), 56f, caption, 600f);
        // Off shows an empty slot; on, a tick fills it.
        var back = Plate(row, "Switch", new Vector2(1f, 0.5f), new Vector2(-70f, 0f), new Vector2(110f, 110f), new Color(0.3f, 0.28f, 0.45f));
        var check = Icon(back.GameObject, "Tick", "tick", Centre, Vector2.Zero, 96f);
        return back.GameObject.AddComponent(new Toggle { TargetGraphic = back, Checkmark = check, IsOn = true });
    }

    /// <summary>A row that steps a stored percent down and up with two buttons, its value between them.</summary>
    public static PercentSetting Stepper(GameObject parent, string name, string caption, string key)
    {
        // The caption on a line of its own over the buttons and the value, so it has the row's width to grow into.
        var row = Element(parent, name, Centre, Vector2.Zero, new Vector2(760f, 170f));
        var title = Text(row, "Caption", Top, Vector2.Zero, 48f, caption, 760f);
        var controls = Element(row, "Controls", Bottom, Vector2.Zero, new Vector2(520f, 100f));
        var less = Button(controls, "Less", new Vector2(0f, 0.5f), new Vector2(75f, 0f), new Vector2(90f, 90f), "-", Blue, out _, 48f);
        var value = Text(controls, "Value", Centre, Vector2.Zero, 36f, string.Empty, 200f);
        value.WordWrap = false;
        var more = Button(controls, "More", new Vector2(1f, 0.5f), new Vector2(-75f, 0f), new Vector2(90f, 90f), "+", Blue, out _, 48f);
        row.AddComponent(new RowStack { rows = [title.GetComponent<RectTransform>()!, controls.GetComponent<RectTransform>()!], gap = 0f, fitHeight = true });
        var setting = row.AddComponent(new PercentSetting { key = key, valueText = value, lessButton = less, moreButton = more });
        less.AddListener(setting.StepDown);
        more.AddListener(setting.StepUp);
        return setting;
    }
}
