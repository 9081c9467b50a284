/*
 * Measures where the parts of a running level land in the window, so that tests can compare them
 * as pixel rectangles. Of resizes the window, steps the game, then sends world corners through the
 * level's camera and boxes the resulting points, while header panels report their own screen
 * rectangles. The result is a snapshot that holds only for that size and moment. RoomFill builds
 * on it to work out how much of the free room a level uses.
 */
using System.Numerics;
using GemFuse.Engine.Rendering;
using GemFuse.Engine.Scenes;
using GemFuse.Engine.UI;
using GemFuse.Game.Levels;
using GemFuse.Game.Scenes;
using GemFuse.Game.Tests.Harness;

namespace GemFuse.Game.Tests.Scenes;

/// <summary>A level's board cells, collector (glass and tally) and header panels as the window shows them, in
/// pixels from the bottom-left.</summary>
internal static class SceneProjection
{
    /// <summary>
    /// TutorialBand is in canvas units, unlike the pixel rectangles, so RoomFill multiplies it by
    /// the canvas scale before use.
    /// </summary>
    public sealed record Projection(List<(string Name, UiRect Rect)> Cells, UiRect Collector, List<(string Name, UiRect Rect)> Header, float TutorialBand, float PixelsPerUnit);

    /// <summary>Sets the window to <paramref name="width"/> by <paramref name="height"/>, lets the frame follow, and projects.</summary>
    public static Projection Of(LevelHarness play, int width, int height)
    {
        play.Host.Screen.SetSize(width, height);
        play.Step(2);
        var camera = play.Camera;

        UiRect World(IEnumerable<Vector3> corners)
        {
            var points = corners.Select(c => camera.WorldToScreenPoint(c)).Select(p => new Vector2(p.X, p.Y)).ToList();
            return UiRect.FromCorners(points.Aggregate(Vector2.Min), points.Aggregate(Vector2.Max));
        }

        var cells = play.Grid.gridControllers.Select(c =>
        {
            var p = c.Transform.Position;
            return (c.GameObject.Name, World([p - new Vector3(LevelLayout.HalfCell, LevelLayout.HalfCell, 0f), p + new Vector3(LevelLayout.HalfCell, LevelLayout.HalfCell, 0f)]));
        }).ToList();

        var body = play.Tally.parentTransform.GameObject;
        var glass = body.GetComponentsInChildren<MeshRenderer>().Select(r => World(CubeCorners(r.Transform)));
        var plate = body.GetComponentsInChildren<RectTransform>().First(r => r.GameObject.Name == "TallyPlate");
        Span<Vector3> corners = stackalloc Vector3[4];
        plate.GetWorldCorners(corners);
        // The plate's box seeds the union, so the collector has a rectangle even when no glass
        // mesh is found.
        var collector = glass.Aggregate(World(corners.ToArray()), InterfaceInspector.Union);

        var header = new List<(string, UiRect)>();
        foreach (var root in new[] { "TopBar", "InGameUI" })
        {
            foreach (var rect in play.Host.Scenes.Find(root)!.GetComponentsInChildren<RectTransform>())
            {
                // Bare containers and empty labels draw nothing, and counting them would make the
                // header look larger than it is.
                if (rect.GetComponent<Image>() is not null || rect.GetComponent<TextLabel>() is { Text.Length: > 0 })
                {
                    header.Add((rect.GameObject.Name, rect.GetScreenRect()));
                }
            }
        }

        var band = LevelManager.Instance is { isPlayingTutorial: true } ? TutorialTemplates.BandHeight : 0f;
        var unit = camera.WorldToScreenPoint(Vector3.UnitX).X - camera.WorldToScreenPoint(Vector3.Zero).X;
        return new Projection(cells, collector, header, band, unit);
    }

    private static IEnumerable<Vector3> CubeCorners(Transform t)
    {
        for (var i = 0; i < 8; i++)
        {
            // The three low bits of i pick the side on x, y and z: i = 5, binary 101, gives (0.5,
            // -0.5, 0.5).
            yield return t.TransformPoint(new Vector3((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f));
        }
    }
}
