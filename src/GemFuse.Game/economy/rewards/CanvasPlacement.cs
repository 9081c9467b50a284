using System.Numerics;
using GemFuse.Engine;
using GemFuse.Engine.Rendering;
using GemFuse.Engine.Scenes;
using GemFuse.Engine.UI;

namespace GemFuse.Game.Economy.Rewards;

/// <summary>
/// Where reward icons are placed and aimed. Everything on the overlay canvas is placed by its pivot in window pixels
/// (bottom-left origin): a canvas object's transform position is not where it is drawn, so the screen point is the
/// one space that icons, counters and 3D objects (through the main camera) share.
/// </summary>
internal static class CanvasPlacement
{
    /// <summary>The pivot of a UI element on a screen-space canvas; for anything else, the main camera's view of its
    /// world position.</summary>
    public static Vector2 ScreenPointOf(GameObject obj)
    {
        if (ScreenRect(obj) is { } rect)
        {
            return rect.GetScreenPosition();
        }

        return WorldToScreen(obj.Host, obj.Transform.Position);
    }

    /// <summary>The main camera's screen point of <paramref name="world"/>; without a camera, its x and y.</summary>
    public static Vector2 WorldToScreen(GameHost host, Vector3 world)
    {
        var point = Camera.FindMain(host) is { } camera ? camera.WorldToScreenPoint(world) : world;
        return new Vector2(point.X, point.Y);
    }

    /// <summary>Moves a UI element's pivot onto <paramref name="screenPoint"/>, its local offset included. An object
    /// that is not on a screen-space canvas cannot be placed there and stays where it is.</summary>
    public static void MoveTo(GameObject obj, Vector2 screenPoint) => ScreenRect(obj)?.SetScreenPosition(screenPoint);

    /// <summary>Puts a freshly taken element on <paramref name="screenPoint"/> with no local offset, so that local
    /// moves from here on are offsets from that point.</summary>
    public static void PlaceAt(GameObject obj, Vector2 screenPoint)
    {
        obj.Transform.LocalPosition = Vector3.Zero;
        MoveTo(obj, screenPoint);
    }

    private static RectTransform? ScreenRect(GameObject obj) =>
        obj.GetComponent<RectTransform>() is { } rect && rect.GetCanvas() is { RenderMode: not CanvasRenderMode.WorldSpace } ? rect : null;
}
