using GemFuse.Engine.UI;
using GemFuse.Game.Tests.Harness;
using GemFuse.Game.Ui;
using GemFuse.Game.Ui.Layout;

namespace GemFuse.Game.Tests.Scenes;

/// <summary>How much of the window a level's scene uses: the room is what the header (and the tutorial's band, while
/// it shows) leaves; the board and the collector together should span most of it in the direction that limits them.</summary>
internal sealed record RoomFill(UiRect Board, UiRect Scene, UiRect Room, float SceneShare, float BoardHeightShare)
{
    public static RoomFill Of(LevelHarness play, int width, int height)
    {
        var scene = SceneProjection.Of(play, width, height);
        var board = scene.Cells.Select(c => c.Rect).Aggregate(InterfaceInspector.Union);
        var all = InterfaceInspector.Union(board, scene.Collector);
        var canvas = play.Host.Scenes.FindObjectsOfType<Canvas>().First(c => c.RenderMode == CanvasRenderMode.ScreenSpaceOverlay && c.GameObject.Name == "Canvas");
        var scale = canvas.ScaleFactor;
        var top = height - (ScreenLayout.HeaderHeight(ScreenLayout.ShapeOf(width, height), SettingsNotice.IsShowing) * scale);
        var bottom = scene.TutorialBand * scale;
        var room = new UiRect(0f, bottom, width, top - bottom);
        var share = MathF.Max(all.Width / room.Width, all.Height / room.Height);
        return new RoomFill(board, all, room, share, board.Height / height);
    }
}
