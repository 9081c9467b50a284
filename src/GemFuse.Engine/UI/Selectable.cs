using GemFuse.Engine.Mathematics;
using GemFuse.Engine.Scenes;

namespace GemFuse.Engine.UI;

/// <summary>
/// A widget the player can use, such as a button or a toggle. It shows its state on <see cref="TargetGraphic"/>
/// (the graphic on its own object unless set) by tinting it each frame, after the late updates have run.
/// </summary>
public abstract class Selectable : Component
{
    public bool Interactable { get; set; } = true;

    /// <summary>The graphic that shows the widget's state; taken from the widget's own object at creation when unset.</summary>
    public Graphic? TargetGraphic { get; set; }

    public Color NormalColor { get; set; } = Color.White;

    /// <summary>The tint while the pointer holds the widget down.</summary>
    public Color PressedColor { get; set; } = new(0.784f, 0.784f, 0.784f, 1f);

    /// <summary>How much the graphic lightens while the pointer rests over the widget (a mouse's hover).</summary>
    public float HoverHighlight { get; set; } = 0.18f;

    /// <summary>The tint while the widget is not interactable.</summary>
    public Color DisabledColor { get; set; } = new(0.784f, 0.784f, 0.784f, 0.5f);

    /// <summary>Whether a click would act: <see cref="Interactable"/>, active and enabled, and no enabled
    /// <see cref="CanvasGroup"/> on this object or above has its interactable flag off.</summary>
    public bool IsInteractable()
    {
        if (!Interactable || !IsActiveAndEnabled)
        {
            return false;
        }

        return CanvasGroup.AllowsInteraction(Transform);
    }

    protected override void Awake() => TargetGraphic ??= GameObject.GetComponent<Graphic>();

    protected override void LateUpdate()
    {
        if (TargetGraphic is not { } target || !target.IsAlive)
        {
            return;
        }

        var pressed = Host.Input.PointerHeld && Host.Ui.PressedObject == GameObject;
        var interactable = IsInteractable();
        target.TintColor = !interactable ? DisabledColor : pressed ? PressedColor : NormalColor;
        target.Highlight = interactable && !pressed && Host.Ui.HoveredObject == GameObject ? HoverHighlight : 0f;
    }
}
