using System.Numerics;
using GemFuse.Engine;
using GemFuse.Engine.Mathematics;
using GemFuse.Engine.Scenes;
using GemFuse.Engine.UI;
using GemFuse.Game.Levels;

namespace GemFuse.Game.Scenes;

/// <summary>The tutorial's parts in a level scene: the hand, the step counter, the instruction line, and the binding
/// that moves the tutorial on with each move the player makes.</summary>
public static class TutorialTemplates
{
    private static readonly Color Ink = new(0.98f, 0.97f, 1f);

    /// <summary>Builds the tutorial under <paramref name="canvas"/>; it shows itself only when it runs.</summary>
    public static TutorialManager Build(GameHost host, GameObject canvas)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(canvas);
        var root = Child(host, canvas, "Tutorial", new Vector2(0.5f, 0.2f), new Vector2(900f, 300f));

        var hookClick = Child(host, root, "HookClick", new Vector2(0.5f, 0.5f), new Vector2(900f, 300f));
        var counter = Label(host, hookClick, "StepCounter", new Vector2(0.5f, 0.85f), 44f);
        var holder = Child(host, hookClick, "InstructionHolder", new Vector2(0.5f, 0.5f), new Vector2(900f, 90f));
        var instruction = Label(host, holder, "Instruction", new Vector2(0.5f, 0.5f), 56f);
        hookClick.SetActive(false);

        var hand = Child(host, root, "Hand", new Vector2(0.5f, 0.05f), new Vector2(120f, 120f));
        hand.AddComponent(new Image { Sprite = new Sprite("hand"), Color = Ink, RaycastTarget = false });
        hand.SetActive(false);

        var tutorial = root.AddComponent<TutorialManager>();
        tutorial.handUI = hand;
        tutorial.hookClickParent = hookClick;
        tutorial.tutorialParent = holder;
        tutorial.hookClickText = instruction;
        tutorial.tutorialStepCounter = counter;
        tutorial.tutorialFadeTime = 0.25f;
        root.AddComponent<TutorialMoveBinding>();
        return tutorial;
    }

    private static TextLabel Label(GameHost host, GameObject parent, string name, Vector2 anchor, float size)
    {
        var obj = Child(host, parent, name, anchor, new Vector2(900f, size * 1.4f));
        return obj.AddComponent(new TextLabel { FontSize = size, Color = Ink, RaycastTarget = false });
    }

    private static GameObject Child(GameHost host, GameObject parent, string name, Vector2 anchor, Vector2 size)
    {
        var obj = new GameObject(host, name);
        obj.Transform.SetParent(parent.Transform, worldPositionStays: false);
        obj.AddComponent(new RectTransform { AnchorMin = anchor, AnchorMax = anchor, SizeDelta = size });
        return obj;
    }
}
