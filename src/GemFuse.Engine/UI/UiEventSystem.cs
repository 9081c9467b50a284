using System.Numerics;
using GemFuse.Engine.Scenes;

namespace GemFuse.Engine.UI;

/// <summary>
/// The pointer's way into the user interface: which element lies under a screen point, what the pointer rests over
/// (for a hover look and a desktop's hand pointer), and clicks, also those keys give in the pointer's place. A click is a
/// press and a release whose hits lead to the same click receiver (the hit element, or its nearest ancestor with an
/// <see cref="IPointerClickHandler"/>); a press on one element and a release on another clicks neither.
/// </summary>
/// <remarks>
/// The element hit is the topmost active graphic with <see cref="Graphic.RaycastTarget"/> whose rectangle holds the
/// point: canvases with a higher sorting order first, later siblings before earlier ones, children before their
/// parent. Trees under an enabled <see cref="CanvasGroup"/> with <see cref="CanvasGroup.BlocksRaycasts"/> off are
/// skipped, so the pointer reaches what lies below. World-space canvases are not hit. Screen points are window
/// pixels with the origin at the bottom-left, as <see cref="Input.PointerInput"/> reports them. Main thread only;
/// the host runs <see cref="ProcessPointer"/> once per frame, and nothing here allocates.
/// </remarks>
public sealed class UiEventSystem
{
    private readonly GameHost _host;
    private readonly List<Canvas> _canvases = [];
    private readonly List<Canvas> _drawOrder = [];
    private long _enableCount;
    private GameObject? _pressed;
    private GameObject? _hovered;
    private bool _isDown;

    internal UiEventSystem(GameHost host) => _host = host;

    /// <summary>The click receiver the pointer went down on, while the pointer is down; none otherwise.</summary>
    public GameObject? PressedObject => _isDown && _pressed is { IsAlive: true } ? _pressed : null;

    /// <summary>The click receiver under the pointer this frame, held down or not; none over no element.</summary>
    public GameObject? HoveredObject => _hovered is { IsAlive: true } ? _hovered : null;

    /// <summary>Whether the pointer rests over a widget a click would act on: desktops show a hand there.</summary>
    public bool IsPointerOverClickable =>
        HoveredObject is { ActiveInHierarchy: true } hovered && hovered.GetComponent<Selectable>() is { } widget && widget.IsInteractable();

    /// <summary>The enabled root canvases, back to front: by sorting order, then by the order they were enabled.
    /// The list is reused; it is valid until the next call.</summary>
    public IReadOnlyList<Canvas> GetCanvasesInDrawOrder()
    {
        RefreshDrawOrder();
        return _drawOrder;
    }

    /// <summary>Whether the pointer, where it is this frame, lies over an element that catches it.</summary>
    public bool IsPointerOverUi() => Raycast(_host.Input.PointerPosition) is not null;

    /// <summary>Whether <paramref name="screenPoint"/> lies over an element that catches the pointer.</summary>
    public bool IsPointerOverUi(Vector2 screenPoint) => Raycast(screenPoint) is not null;

    /// <summary>The topmost graphic that catches the pointer at <paramref name="screenPoint"/>, or none.</summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        RefreshDrawOrder();
        for (var i = _drawOrder.Count - 1; i >= 0; i--)
        {
            var canvas = _drawOrder[i];
            if (canvas.RenderMode != CanvasRenderMode.ScreenSpaceOverlay || !canvas.IsActiveAndEnabled)
            {
                continue;
            }

            var hit = RaycastTree(canvas.Transform, UiLayout.Root(canvas), canvas.ScreenToCanvasPoint(screenPoint));
            if (hit is not null)
            {
                return hit;
            }
        }

        return null;
    }

    internal void Register(Canvas canvas)
    {
        if (!_canvases.Contains(canvas))
        {
            canvas.EnableOrder = ++_enableCount;
            _canvases.Add(canvas);
        }
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    /// <summary>Clicks <paramref name="receiver"/> as a pointer press and release on it would, keys standing in for
    /// the pointer: only while it is active and its canvas groups allow interaction. True when it was clicked.</summary>
    public bool Click(GameObject? receiver)
    {
        if (receiver is not { IsAlive: true, ActiveInHierarchy: true } || !CanvasGroup.AllowsInteraction(receiver.Transform))
        {
            return false;
        }

        InvokeClickHandlers(receiver);
        return true;
    }

    /// <summary>Whether <see cref="Click"/> would reach a click handler on <paramref name="receiver"/> itself: a
    /// button a key or pad can move to.</summary>
    public static bool CanClick(GameObject? receiver)
    {
        if (receiver is not { IsAlive: true, ActiveInHierarchy: true } || !CanvasGroup.AllowsInteraction(receiver.Transform))
        {
            return false;
        }

        var components = receiver.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is IPointerClickHandler && components[i].IsActiveAndEnabled)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>This frame's pointer press and release, turned into clicks, and what the pointer rests over.</summary>
    internal void ProcessPointer()
    {
        var input = _host.Input;
        var hit = Raycast(input.PointerPosition);
        var receiver = hit is null ? null : FindReceiver(hit.Transform);
        _hovered = receiver;
        if (!input.PointerDown && !input.PointerUp)
        {
            return;
        }

        if (input.PointerDown && input.PointerUp && _isDown)
        {
            // Both arrived since the last frame while a press was open: that press ended first, then a new one began.
            Release(receiver);
            Press(receiver);
        }
        else
        {
            if (input.PointerDown)
            {
                Press(receiver);
            }

            if (input.PointerUp)
            {
                Release(receiver);
            }
        }
    }

    private void Press(GameObject? receiver)
    {
        _isDown = true;
        _pressed = receiver;
    }

    private void Release(GameObject? receiver)
    {
        var pressed = _pressed;
        _isDown = false;
        _pressed = null;
        if (pressed is not null && pressed == receiver && pressed.ActiveInHierarchy && CanvasGroup.AllowsInteraction(pressed.Transform))
        {
            InvokeClickHandlers(pressed);
        }
    }

    private void InvokeClickHandlers(GameObject receiver)
    {
        var components = receiver.Components;
        var count = components.Count;
        for (var i = 0; i < count && i < components.Count; i++)
        {
            var component = components[i];
            if (component is IPointerClickHandler handler && component.IsActiveAndEnabled)
            {
                _host.Guard(handler, static h => h.OnPointerClick());
            }
        }
    }

    private static GameObject? FindReceiver(Transform from)
    {
        for (var node = from; node is not null; node = node.Parent)
        {
            var components = node.GameObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is IPointerClickHandler && components[i].IsActiveAndEnabled)
                {
                    return node.GameObject;
                }
            }
        }

        return null;
    }

    private static Graphic? RaycastTree(Transform node, in UiFrame frame, Vector2 canvasPoint)
    {
        var obj = node.GameObject;
        var group = obj.GetComponent<CanvasGroup>();
        if (group is not null && group.Enabled && !group.BlocksRaycasts)
        {
            return null;
        }

        for (var i = node.ChildCount - 1; i >= 0; i--)
        {
            var child = node.GetChild(i);
            if (!child.GameObject.ActiveSelf || !child.GameObject.IsAlive)
            {
                continue;
            }

            var hit = RaycastTree(child, UiLayout.Child(frame, child), canvasPoint);
            if (hit is not null)
            {
                return hit;
            }
        }

        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic { RaycastTarget: true, Enabled: true, IsAlive: true } graphic && frame.CanvasRect.Contains(canvasPoint))
            {
                return graphic;
            }
        }

        return null;
    }

    private void RefreshDrawOrder()
    {
        _drawOrder.Clear();
        foreach (var canvas in _canvases)
        {
            if (!canvas.IsRootCanvas)
            {
                continue;
            }

            // Insertion keeps equal orders in enable order; the list is short.
            var index = _drawOrder.Count;
            while (index > 0 && Compare(_drawOrder[index - 1], canvas) > 0)
            {
                index--;
            }

            _drawOrder.Insert(index, canvas);
        }
    }

    private static int Compare(Canvas a, Canvas b)
    {
        var order = a.SortingOrder.CompareTo(b.SortingOrder);
        return order != 0 ? order : a.EnableOrder.CompareTo(b.EnableOrder);
    }
}
