using System.Numerics;
using GemFuse.Engine;
using GemFuse.Engine.Mathematics;
using GemFuse.Engine.Scenes;
using GemFuse.Engine.UI;
using GemFuse.Game.Levels;

namespace GemFuse.Game.Scenes;

/// <summary>The tutorial's parts in a level scene: the step counter and the instruction line on a plate in a band at
/// the bottom of the window that the board keeps clear of, the hand that draws a chain over the board, and the binding
/// that moves the tutorial on with each move the player makes.</summary>
public static class TutorialTemplates
{
    /// <summary>Height of the band at the bottom of the canvas that the tutorial's plate stands in, in canvas units.</summary>
    public const float BandHeight = 120f;

    // One row, so that the band stays low in wide windows, where the header already takes much of the height: the
    // hand, the step counter, the instruction line.
    private const float PlateHeight = 100f;
    private const float PlateWidth = 1020f;

    private static readonly Color Ink = new(0.98f, 0.97f, 1f);

    /// <summary>Dark enough that the texts read over gems and links wherever the plate ends up.</summary>
    private static readonly Color PlateColor = new(0.05f, 0.04f, 0.14f, 0.88f);

    /// <summary>Builds the tutorial under <paramref name="canvas"/>; it shows itself only when it runs.</summary>
    public static TutorialManager Build(GameHost host, GameObject canvas)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(canvas);
        var bottom = new Vector2(0.5f, 0f);
        var root = Child(host, canvas, "Tutorial", bottom, new Vector2(PlateWidth, BandHeight));
        root.GetComponent<RectTransform>()!.Pivot = bottom;

        var hookClick = Child(host, root, "HookClick", new Vector2(0.5f, 0.5f), new Vector2(PlateWidth, PlateHeight));
        hookClick.AddComponent(new Image { Sprite = new Sprite("panel"), Color = PlateColor, RaycastTarget = false });
        var left = new Vector2(0f, 0.5f);
        var counter = Label(hookClick, "StepCounter", left, new Vector2(250f, 0f), 260f, 42f);
        var holder = Child(host, hookClick, "InstructionHolder", left, new Vector2(640f, 90f));
        holder.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(700f, 0f);
        var instruction = Label(holder, "Instruction", new Vector2(0.5f, 0.5f), Vector2.Zero, 640f, 52f);
        hookClick.SetActive(false);

        var hand = Child(host, root, "Hand", left, new Vector2(80f, 80f));
        hand.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(70f, 0f);
        var handPicture = hand.AddComponent(new Image { Sprite = new Sprite("hand"), Color = Ink, RaycastTarget = false });
        hand.AddComponent(new TutorialHand { picture = handPicture });
        hand.SetActive(false);

        var tutorial = root.AddComponent<TutorialManager>();
        tutorial.handUI = hand;
        tutorial.hookClickParent = hookClick;
        tutorial.tutorialParent = holder;
        tutorial.hookClickText = instruction;
        tutorial.tutorialStepCounter = counter;
        tutorial.tutorialFadeTime = 0.25f;
        root.AddComponent<TutorialMoveBinding>();
        root.AddComponent<TutorialBand>();
        return tutorial;
    }

    private static TextLabel Label(GameObject parent, string name, Vector2 anchor, Vector2 position, float width, float size)
    {
        var obj = Child(parent.Host, parent, name, anchor, new Vector2(width, size * 1.4f));
        obj.GetComponent<RectTransform>()!.AnchoredPosition = position;
        return obj.AddComponent(new TextLabel { FontSize = size, Color = Ink, RaycastTarget = false, WordWrap = false });
    }

    private static GameObject Child(GameHost host, GameObject parent, string name, Vector2 anchor, Vector2 size)
    {
        var obj = new GameObject(host, name);
        obj.Transform.SetParent(parent.Transform, worldPositionStays: false);
        obj.AddComponent(new RectTransform { AnchorMin = anchor, AnchorMax = anchor, SizeDelta = size });
        return obj;
    }
}
