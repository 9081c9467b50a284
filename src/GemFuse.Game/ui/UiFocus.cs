using System.Numerics;
using GemFuse.Engine;
using GemFuse.Engine.Input;
using GemFuse.Engine.Scenes;
using GemFuse.Engine.UI;

namespace GemFuse.Game.Ui;

/// <summary>
/// The button the keys or a pad work on a popup or screen: a frame shows it, the direction keys move it to the
/// nearest button that way and Select clicks it, as the mouse would. It starts on the popup's main button and hides
/// when the mouse is used.
/// </summary>
public sealed class UiFocus : Component
{
    /// <summary>Canvas units the frame stands out around its button.</summary>
    public const float Margin = 10f;

    public RectTransform? marker;

    public Canvas? canvas;

    private readonly List<GameObject> _candidates = new(64);
    private PopupKeys? _popup;

    /// <summary>The live UiFocus of the game running on this thread, or none.</summary>
    public static UiFocus? Instance => GameHost.Current?.Instances.Find<UiFocus>();

    /// <summary>The button the frame is on, or none.</summary>
    public GameObject? Focused { get; private set; }

    /// <summary>The frame is shown.</summary>
    public bool IsShown { get; private set; }

    /// <summary>Shows the frame on <paramref name="popup"/>'s main button, or its first, if it is not on one of the
    /// popup's buttons already.</summary>
    public void Show(PopupKeys popup)
    {
        ArgumentNullException.ThrowIfNull(popup);
        if (_popup != popup || !IsUsable(Focused, popup))
        {
            _popup = popup;
            Focused = popup.mainButton is { } main && IsUsable(main.GameObject, popup) ? main.GameObject : First(popup);
        }

        IsShown = Focused is not null;
        Draw();
    }

    /// <summary>Moves the frame to the nearest button along (<paramref name="dx"/>, <paramref name="dy"/>), up
    /// positive; the first move only shows it.</summary>
    public void Move(PopupKeys popup, int dx, int dy)
    {
        ArgumentNullException.ThrowIfNull(popup);
        if (!IsShown || _popup != popup || !IsUsable(Focused, popup))
        {
            Show(popup);
            return;
        }

        var from = RectOf(Focused!).Center;
        var way = Vector2.Normalize(new Vector2(dx, dy));
        GameObject? best = null;
        var bestScore = float.MaxValue;
        Collect(popup);
        foreach (var candidate in _candidates)
        {
            var offset = RectOf(candidate).Center - from;
            var along = Vector2.Dot(offset, way);
            if (candidate == Focused || along <= 1f)
            {
                continue;
            }

            // Straight on beats a little nearer but off to the side.
            var across = MathF.Abs((offset.X * way.Y) - (offset.Y * way.X));
            var score = along + (2f * across);
            if (score < bestScore)
            {
                bestScore = score;
                best = candidate;
            }
        }

        if (best is not null)
        {
            Focused = best;
        }

        Draw();
    }

    /// <summary>Clicks the focused button; false when the frame is on none.</summary>
    public bool PressFocused() => IsShown && Focused is not null && Host.Ui.Click(Focused);

    public void Hide()
    {
        IsShown = false;
        marker?.GameObject.SetActive(false);
    }

    protected override void Awake() => Host.Instances.Set(this);

    protected override void OnDestroy()
    {
        Host.Instances.Remove(this);
    }

    protected override void LateUpdate()
    {
        if (!IsShown)
        {
            return;
        }

        // The mouse took over, or the popup went or was covered by another: the frame waits for the next key.
        if (Input.LastDevice == InputDevice.Mouse || _popup is null || !IsUsable(Focused, _popup))
        {
            Hide();
            return;
        }

        Draw();
    }

    private static bool IsUsable(GameObject? obj, PopupKeys popup) =>
        popup.GetComponent<ModalScreen>() is not { IsCovered: true } &&
        UiEventSystem.CanClick(obj) && IsUnder(obj!.Transform, popup.Transform) &&
        obj.GetComponent<Selectable>() is not { Interactable: false } && RectOf(obj).Width > 0f;

    private static bool IsUnder(Transform node, Transform root)
    {
        for (Transform? t = node; t is not null; t = t.Parent)
        {
            if (t == root)
            {
                return true;
            }
        }

        return false;
    }

    private static UiRect RectOf(GameObject obj) => obj.GetComponent<RectTransform>()?.GetScreenRect() ?? UiRect.Empty;

    /// <summary>The popup's top-left button: reading order.</summary>
    private GameObject? First(PopupKeys popup)
    {
        Collect(popup);
        GameObject? first = null;
        foreach (var candidate in _candidates)
        {
            if (first is null || RectOf(candidate).YMax > RectOf(first).YMax + 1f ||
                (MathF.Abs(RectOf(candidate).YMax - RectOf(first).YMax) <= 1f && RectOf(candidate).X < RectOf(first).X))
            {
                first = candidate;
            }
        }

        return first;
    }

    private void Collect(PopupKeys popup)
    {
        _candidates.Clear();
        CollectUnder(popup.Transform, popup);
    }

    private void CollectUnder(Transform node, PopupKeys popup)
    {
        if (!node.GameObject.ActiveSelf)
        {
            return;
        }

        if (IsUsable(node.GameObject, popup))
        {
            _candidates.Add(node.GameObject);
        }

        for (var i = 0; i < node.ChildCount; i++)
        {
            CollectUnder(node.GetChild(i), popup);
        }
    }

    private void Draw()
    {
        if (marker is null || canvas is null || !IsShown || Focused is null)
        {
            marker?.GameObject.SetActive(false);
            return;
        }

        var rect = RectOf(Focused);
        var scale = MathF.Max(1e-3f, canvas.ScaleFactor);
        marker.GameObject.SetActive(true);
        marker.Transform.SetAsLastSibling();
        marker.AnchoredPosition = canvas.ScreenToCanvasPoint(rect.Center);
        marker.SizeDelta = (rect.Size / scale) + new Vector2(2f * Margin);
    }
}
