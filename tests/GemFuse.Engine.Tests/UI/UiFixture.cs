/*
 * Builds canvases, elements, images and buttons under a game host, and plays a click through the
 * host's input. The builders stack: AddButton calls AddImage, which calls AddElement, so a button
 * ends up as one object that carries a RectTransform, an Image and a Button. A child joins the
 * host of the component passed as its parent.
 */
using System.Numerics;
using GemFuse.Engine.Scenes;
using GemFuse.Engine.UI;

namespace GemFuse.Engine.Tests.UI;

/// <summary>Builds small element trees for the UI tests.</summary>
internal static class UiFixture
{
    public static Canvas AddCanvas(GameHost host, string name = "Canvas", int sortingOrder = 0)
    {
        var obj = new GameObject(host, name);
        obj.AddComponent<RectTransform>();
        var canvas = obj.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>An element with a centred anchor and pivot at <paramref name="position"/>, sized <paramref name="size"/>.</summary>
    public static RectTransform AddElement(Component parent, string name, Vector2 position, Vector2 size)
    {
        var obj = new GameObject(parent.Host, name);
        // The local pose is kept while parenting, so the anchored position set below is relative
        // to the parent.
        obj.Transform.SetParent(parent.Transform, worldPositionStays: false);
        var rect = obj.AddComponent<RectTransform>();
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return rect;
    }

    public static Image AddImage(Component parent, string name, Vector2 position, Vector2 size) =>
        AddElement(parent, name, position, size).GameObject.AddComponent<Image>();

    /// <summary>A button with its background image; <paramref name="clicks"/> counts its clicks.</summary>
    public static Button AddButton(Component parent, string name, Vector2 position, Vector2 size, ClickCounter clicks)
    {
        var image = AddImage(parent, name, position, size);
        var button = image.GameObject.AddComponent<Button>();
        button.AddListener(() => clicks.Count++);
        return button;
    }

    /// <summary>
    /// A frame is stepped after the press and another after the release, so the host handles them
    /// in separate frames; a test can check the result as soon as this returns.
    /// </summary>
    public static void Click(GameHost host, Vector2 pixel)
    {
        host.Input.Press(pixel);
        host.Step(TestHost.Frame);
        host.Input.Release(pixel);
        host.Step(TestHost.Frame);
    }

    /// <summary>
    /// A class, so the listener in AddButton and the test that reads Count share one instance.
    /// </summary>
    internal sealed class ClickCounter
    {
        public int Count { get; set; }
    }
}
