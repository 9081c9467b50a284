using System.Numerics;
using GemFuse.Engine.Scenes;
using GemFuse.Engine.Tweens;
using GemFuse.Engine.UI;

namespace GemFuse.Game.Ui.Panels;

/// <summary>
/// A full-screen panel or popup that enters and leaves with the animation of its <see cref="animationType"/>.
/// Its state is its look: hidden after <see cref="ShotDown"/>, open and interactable once the entry animation has
/// completed, hidden again once the exit animation has. Main thread only; completion steps run in the tween phase
/// of a frame.
/// </summary>
/// <remarks>
/// "Jumps" are tweens of zero length, so they land in the tween phase of the next frame, in the order they were made.
/// </remarks>
public class RUIMaster : Component
{
    public string Id = string.Empty;
    public AnimationType animationType;

    /// <summary>Seconds of every entry and exit animation.</summary>
    public float animationTime = 0.5f;

    /// <summary>Raised when an entry animation completes (twice for the two animations of a popup); may be absent.</summary>
    public List<Action>? onBegin;

    /// <summary>Raised when an exit animation completes (twice for a popup).</summary>
    public List<Action> onEnd = [];

    /// <summary>Raised after <see cref="onEnd"/>, then emptied, so its listeners hear one exit only.</summary>
    public List<Action> dynamicOnEnd = [];

    public CanvasGroup? myCanvasGroup;
    public RectTransform? myRectTransform;

    protected CanvasGroup Group => myCanvasGroup ??= GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();

    // Without a rectangle of its own the element would ignore its local position and scale, and no animation would
    // show; a stretched one lays it out exactly as its parent's rectangle did.
    protected RectTransform Rect => myRectTransform ??= GetComponent<RectTransform>() ?? AddStretchedRect();

    /// <summary>Starts the entry animation; with <paramref name="closeTime"/> above 0, closes again that many seconds
    /// after this call. A running exit animation is left to run.</summary>
    public virtual void Open(float closeTime)
    {
        switch (animationType)
        {
            case AnimationType.alpha:
                Transform.TweenLocalMoveY(0f, 0f);
                Group.TweenFade(1f, animationTime).OnComplete(AnimationBegin);
                break;
            case AnimationType.horizontal:
            case AnimationType.vertical:
                if (Group.Alpha < 1f)
                {
                    Group.Alpha = 1f;
                }

                // Our elements add the local position to the anchored one, and the exits slide the local position;
                // it comes back with the anchored move so the element ends where it rests.
                Transform.TweenLocalMove(Transform.LocalPosition with { X = 0f, Y = 0f }, animationTime);
                Rect.TweenAnchorPos(Vector2.Zero, animationTime).OnComplete(AnimationBegin);
                break;
            case AnimationType.popup:
            case AnimationType.popupAlert:
                Transform.TweenScale(Vector3.One, animationTime).SetEase(Ease.InOutBack).OnComplete(AnimationBegin);
                Group.TweenFade(1f, animationTime).OnComplete(AnimationBegin);
                break;
        }

        if (closeTime > 0f)
        {
            Invoke(Close, closeTime);
        }
    }

    /// <summary>The end of an entry animation: raises <see cref="onBegin"/> and makes the widget interactable.</summary>
    public virtual void AnimationBegin()
    {
        if (onBegin is not null)
        {
            Raise(onBegin);
        }

        Group.Interactable = true;
    }

    /// <summary>Starts the exit animation; <see cref="AnimationFinish"/> runs when it completes.</summary>
    public virtual void Close()
    {
        var size = RCanvas.canvasSize;
        switch (animationType)
        {
            case AnimationType.alpha:
                Group.TweenFade(0f, animationTime).OnComplete(AnimationFinish);
                break;
            case AnimationType.horizontal:
                Transform.TweenLocalMoveY(size.Y, animationTime).OnComplete(AnimationFinish);
                break;
            case AnimationType.vertical:
                Transform.TweenLocalMoveX(size.X, animationTime).OnComplete(AnimationFinish);
                break;
            case AnimationType.popup:
                Transform.TweenScale(Vector3.Zero, animationTime).SetEase(Ease.InOutBack).OnComplete(AnimationFinish);
                Group.TweenFade(0f, animationTime).OnComplete(AnimationFinish);
                break;
            case AnimationType.popupAlert:
                Transform.TweenScale(new Vector3(0.5f), animationTime).SetEase(Ease.InOutBack).OnComplete(AnimationFinish);
                Group.TweenFade(0f, animationTime).OnComplete(AnimationFinish);
                break;
        }
    }

    /// <summary>Puts the widget in its hidden place at once (position and scale through jumps).</summary>
    public virtual void ShotDown()
    {
        var size = RCanvas.canvasSize;
        switch (animationType)
        {
            case AnimationType.alpha:
                Group.Alpha = 0f;
                Group.Interactable = false;
                Transform.TweenLocalMoveY(2f * size.Y, 0f);
                break;
            case AnimationType.horizontal:
                Group.Interactable = false;
                Transform.TweenLocalMoveY(2f * size.Y, 0f);
                break;
            case AnimationType.vertical:
                Group.Interactable = false;
                Transform.TweenLocalMoveX(2f * size.X, 0f);
                break;
            case AnimationType.popup:
                Transform.TweenScale(Vector3.Zero, 0f);
                break;
            case AnimationType.popupAlert:
                Group.Alpha = 0f;
                Group.Interactable = false;
                Transform.TweenScale(Vector3.Zero, 0f);
                break;
        }
    }

    /// <summary>The end of an exit animation: raises <see cref="onEnd"/>, then <see cref="dynamicOnEnd"/> (which is
    /// then emptied), and hides the widget.</summary>
    public virtual void AnimationFinish()
    {
        Raise(onEnd);
        Raise(dynamicOnEnd);
        dynamicOnEnd.Clear();
        Group.Interactable = false;
        Group.Alpha = 0f;
        ShotDown();
    }

    protected override void Awake()
    {
        _ = Group;
        _ = Rect;
    }

    // Raised from a copy: a listener that adds or removes listeners (itself included) changes the next raise, never
    // which of the listeners present now are called.
    private static void Raise(List<Action> listeners)
    {
        foreach (var listener in listeners.ToArray())
        {
            listener();
        }
    }

    private RectTransform AddStretchedRect()
    {
        var rect = GameObject.AddComponent<RectTransform>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        return rect;
    }
}
