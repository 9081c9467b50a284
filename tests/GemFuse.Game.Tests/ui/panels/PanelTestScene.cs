/*
 * Sets up a host without a window and a canvas to which tests add panels, popups and fixed
 * elements. A registry builder makes the registry object first, then its children, and returns
 * before a frame has run. Registration takes place on the first frame, so a test calls Step or
 * RunFor before it looks a widget up by id. Time moves only through Step, RunFor and Tap, which
 * use the same frame length. Disposing the scene disposes the host.
 */
using GemFuse.Engine;
using GemFuse.Engine.Logging;
using GemFuse.Engine.Scenes;
using GemFuse.Engine.UI;
using GemFuse.Game.Ui.Panels;

namespace GemFuse.Game.Tests.Ui.Panels;

/// <summary>
/// A headless canvas (1080 by 1920 canvas units on the default 540 by 960 screen) with an <see cref="RCanvas"/>, and
/// builders for the kit's widgets. Widgets are built in a construction scope, as scene builders do.
/// </summary>
internal sealed class PanelTestScene : IDisposable
{
    public const float Frame = FixedSteps.Frame;
    public const float Height = 1920f;
    public const float Width = 1080f;

    /// <summary>
    /// Takes an empty scene list when none is given. The fixed seed keeps runs alike, and
    /// exceptions are rethrown so that one thrown inside a frame fails the test.
    /// </summary>
    public PanelTestScene(SceneList? scenes = null)
    {
        Host = new GameHost(new GameHostOptions
        {
            Seed = 7,
            RethrowExceptions = true,
            Log = new GameLog(),
            Scenes = scenes ?? SceneList.Empty,
        });
        var canvas = new GameObject(Host, "Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<RCanvas>();
        Canvas = canvas.Transform;
    }

    public GameHost Host { get; }

    public Transform Canvas { get; }

    /// <summary>
    /// The object goes under the canvas unless a parent is given. Passing false to SetParent keeps
    /// its local values and does not preserve its place in the world.
    /// </summary>
    public GameObject AddObject(string name, Transform? parent = null)
    {
        var obj = new GameObject(Host, name);
        obj.Transform.SetParent(parent ?? Canvas, false);
        return obj;
    }

    /// <summary>
    /// The scope lasts until the method returns, so the start panel, ids and kinds are filled in
    /// while construction is still going on. Ids are not checked here, which lets tests pass a
    /// duplicate or a start panel that does not exist.
    /// </summary>
    public RUIPanel AddPanelRegistry(string startPanel, params (string Id, AnimationType Type)[] panels)
    {
        using var scope = Host.Scenes.BeginConstruction();
        var obj = AddObject("Panels");
        var registry = obj.AddComponent<RUIPanel>();
        registry.startPanel = startPanel;
        foreach (var (id, type) in panels)
        {
            var panel = Widget<RUIPanelChild>(obj.Transform, id, type);
            // The begin list may be null on a widget, so it gets an empty one to which tests can
            // add listeners.
            panel.onBegin = [];
        }

        return registry;
    }

    public RUIPopup AddPopupRegistry(params (string Id, AnimationType Type)[] popups)
    {
        using var scope = Host.Scenes.BeginConstruction();
        var obj = AddObject("Popups");
        var registry = obj.AddComponent<RUIPopup>();
        foreach (var (id, type) in popups)
        {
            var popupObject = AddObject(id, obj.Transform);
            // The background and its two labels are made before the popup component is added,
            // because that component looks for its labels under a child of this name.
            var background = AddObject(RUIPopupChild.BackgroundName, popupObject.Transform);
            Label(background.Transform, "Title", RUITextType.title);
            Label(background.Transform, "Text", RUITextType.text);
            var popup = Widget<RUIPopupChild>(popupObject, id, type);
            popup.onBegin = [];
        }

        return registry;
    }

    /// <summary>
    /// Adds elements that belong to the panels listed with them. An element may list several
    /// panels, and one panel may appear under several elements.
    /// </summary>
    public RUIFixPanel AddFixRegistry(params (string Id, string[] PanelIds)[] fixes)
    {
        using var scope = Host.Scenes.BeginConstruction();
        var obj = AddObject("Fixed");
        var registry = obj.AddComponent<RUIFixPanel>();
        foreach (var (id, panelIds) in fixes)
        {
            var fixObject = AddObject(id, obj.Transform);
            fixObject.AddComponent<RectTransform>();
            fixObject.AddComponent<CanvasGroup>();
            var fix = fixObject.AddComponent<RUIFix>();
            fix.fixPanelId = id;
            fix.panelIDs.AddRange(panelIds);
        }

        return registry;
    }

    /// <summary>
    /// Makes a label from a rectangle, a text and the component that marks it as title or text. The
    /// text component goes on before the marker that writes to it.
    /// </summary>
    public RUISetText Label(Transform parent, string name, RUITextType type)
    {
        var obj = AddObject(name, parent);
        obj.AddComponent<RectTransform>();
        obj.AddComponent<TextLabel>();
        var label = obj.AddComponent<RUISetText>();
        label.textType = type;
        return label;
    }

    /// <summary>
    /// Makes a single widget on a new object without opening a construction scope, unlike the
    /// registry builders. The id serves as the object's name too.
    /// </summary>
    public T Widget<T>(Transform parent, string id, AnimationType type)
        where T : RUIMaster, new() => Widget<T>(AddObject(id, parent), id, type);

    public void Step(int frames = 1) => Host.RunFrames(frames, Frame);

    public void RunFor(double seconds) => Host.RunFor(seconds, Frame);

    /// <summary>Presses and releases <paramref name="key"/> around one frame.</summary>
    public void Tap(Engine.Input.Key key)
    {
        // The release is sent after the frame, so the host handles it only when the test runs the
        // next one.
        Host.Input.KeyPressed(key);
        Step();
        Host.Input.KeyReleased(key);
    }

    public void Dispose() => Host.Dispose();

    /// <summary>
    /// Adds the rectangle and canvas group before the widget, so the widget finds them on its
    /// object. The id and kind are set after it has been added.
    /// </summary>
    private static T Widget<T>(GameObject obj, string id, AnimationType type)
        where T : RUIMaster, new()
    {
        obj.AddComponent<RectTransform>();
        obj.AddComponent<CanvasGroup>();
        var widget = obj.AddComponent<T>();
        widget.Id = id;
        widget.animationType = type;
        return widget;
    }
}
