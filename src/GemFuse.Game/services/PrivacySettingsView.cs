using System.Numerics;
using GemFuse.Engine;
using GemFuse.Engine.Mathematics;
using GemFuse.Engine.Scenes;
using GemFuse.Engine.UI;
using GemFuse.Game.Levels;
using GemFuse.Game.Ui.Layout;

namespace GemFuse.Game.Services;

/// <summary>
/// The privacy settings screen: what the game records and where, and a close button. It lies over everything on its
/// own canvas and counts as an open popup, so the board ignores presses while it is shown.
/// </summary>
public sealed class PrivacySettingsView : Component
{
    public const string Title = "Privacy settings";

    /// <summary>
    /// The player reads this as a statement of fact, so change it together with what the game
    /// records or where it keeps it.
    /// </summary>
    public const string Explanation =
        "GemFuse records when you start, complete or fail a level, and when you open this screen, with the time. " +
        "The record stays in the settings database in your data folder on this computer; nothing is sent anywhere.";

    public const string CloseLabel = "Close";

    /// <summary>Above the game's own canvases.</summary>
    public const int SortingOrder = 100;

    private static readonly Color Ink = new(0.98f, 0.97f, 1f);

    public Button? closeButton;

    /// <summary>The screen shown now in the active scene, if any.</summary>
    public static PrivacySettingsView? Current(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        return host.Scenes.FindObjectOfType<PrivacySettingsView>();
    }

    /// <summary>Shows the screen unless it is shown already.</summary>
    public static PrivacySettingsView Show(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (Current(host) is { } open)
        {
            return open;
        }

        var root = new GameObject(host, "PrivacySettings");
        root.AddComponent<RectTransform>();
        ScreenLayout.AddCanvas(root, SortingOrder);
        var shade = Stretch(host, root, "Shade", Vector2.Zero, Vector2.One);
        shade.AddComponent(new Image { Color = new Color(0f, 0f, 0f, 0.7f) });

        // The panel keeps to the reference's column, so a wide window does not stretch it edge to edge.
        var column = new GameObject(host, "Column");
        column.Transform.SetParent(root.Transform, worldPositionStays: false);
        column.AddComponent(new RectTransform { SizeDelta = ScreenLayout.Reference });
        var panel = Stretch(host, column, "Panel", new Vector2(0.08f, 0.3f), new Vector2(0.92f, 0.7f));
        panel.AddComponent(new Image { Color = new Color(0.16f, 0.13f, 0.32f, 0.98f) });
        Text(host, panel, "Title", new Vector2(0.05f, 0.78f), new Vector2(0.95f, 0.95f), 64f, Title);
        Text(host, panel, "Text", new Vector2(0.07f, 0.3f), new Vector2(0.93f, 0.76f), 38f, Explanation);

        var buttonObject = Stretch(host, panel, "Close", new Vector2(0.3f, 0.06f), new Vector2(0.7f, 0.22f));
        var buttonImage = buttonObject.AddComponent(new Image { Color = new Color(0.35f, 0.75f, 0.45f) });
        var button = buttonObject.AddComponent(new Button { TargetGraphic = buttonImage });
        Text(host, buttonObject, "Label", Vector2.Zero, Vector2.One, 48f, CloseLabel).RaycastTarget = false;

        var view = root.AddComponent<PrivacySettingsView>();
        view.closeButton = button;
        button.AddListener(view.Close);
        LevelManager.Instance?.PopUpOpened(root);
        return view;
    }

    /// <summary>Takes the screen away.</summary>
    public void Close()
    {
        // Instance can be null or refer to a manager that is no longer alive; the screen must
        // still go away then.
        if (LevelManager.Instance is { IsAlive: true } levelManager)
        {
            levelManager.PopUpClosed(GameObject);
        }

        // Comes after the report, which needs the object.
        Destroy(GameObject);
    }

    /// <summary>
    /// With SizeDelta zero the anchors alone set the size, so the element follows its parent at any
    /// window shape.
    /// </summary>
    private static GameObject Stretch(GameHost host, GameObject parent, string name, Vector2 anchorMin, Vector2 anchorMax)
    {
        var obj = new GameObject(host, name);
        obj.Transform.SetParent(parent.Transform, worldPositionStays: false);
        obj.AddComponent(new RectTransform { AnchorMin = anchorMin, AnchorMax = anchorMax, SizeDelta = Vector2.Zero });
        return obj;
    }

    private static TextLabel Text(GameHost host, GameObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, float size, string text)
    {
        var obj = Stretch(host, parent, name, anchorMin, anchorMax);
        return obj.AddComponent(new TextLabel { Text = text, FontSize = size, Color = Ink, RichText = false });
    }
}
