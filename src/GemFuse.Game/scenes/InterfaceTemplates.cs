using System.Numerics;
using GemFuse.Engine;
using GemFuse.Engine.Mathematics;
using GemFuse.Engine.Scenes;
using GemFuse.Engine.UI;
using GemFuse.Game.Levels;
using GemFuse.Game.Ui;

namespace GemFuse.Game.Scenes;

/// <summary>The in-game interface of a level scene: header counters, goal slots, the collector's tally label.</summary>
public static class InterfaceTemplates
{
    /// <summary>How far down from the top of the canvas the header reaches, in canvas units; the scene stays below it.</summary>
    public const float HeaderHeight = 320f;

    private static readonly Color Ink = new(0.98f, 0.97f, 1f);

    public static ObjectTemplate Placeholder(string name) => new(name, host =>
    {
        var obj = new GameObject(host, name);
        obj.AddComponent<RectTransform>();
        obj.AddComponent<Image>();
        return obj;
    });

    public static Hud BuildHud(GameHost host, int goalSlots)
    {
        var canvasObject = new GameObject(host, "Canvas");
        canvasObject.AddComponent<RectTransform>();
        canvasObject.AddComponent<Canvas>();

        var ui = canvasObject.AddComponent<UIManager>();
        HeaderPlate(host, canvasObject);
        Label(host, canvasObject, "MoveCaption", new Vector2(0.15f, 1f), new Vector2(0f, -122f), 30f, "Moves").Color = Ink.WithAlpha(0.7f);
        ui.levelText = Label(host, canvasObject, "LevelText", new Vector2(0.5f, 1f), new Vector2(0f, -70f), 54f, "Level 1");
        ui.moveParentText = Label(host, canvasObject, "MoveText", new Vector2(0.15f, 1f), new Vector2(0f, -190f), 64f, "0");
        ui.targetGoldText = Label(host, canvasObject, "TargetGoldText", new Vector2(0.8f, 1f), new Vector2(0f, -160f), 36f, string.Empty);
        ui.goldText = Label(host, canvasObject, "GoldText", new Vector2(0.8f, 1f), new Vector2(0f, -210f), 36f, "0 $");
        var tally = Label(host, canvasObject, "TallyText", new Vector2(0.78f, 1f), new Vector2(0f, -290f), 40f, "0 / 15");

        var goals = new List<GoalOption>();
        for (var i = 0; i < goalSlots; i++)
        {
            goals.Add(GoalSlot(host, canvasObject, i, goalSlots));
        }

        ui.winParent = Panel(host, canvasObject, "WinScreen", "Level complete!");
        ui.loseParent = Panel(host, canvasObject, "LoseScreen", "Out of moves");
        return new Hud(ui, goals, tally);
    }

    /// <summary>A dark plate behind the header, so its counters read over whatever the scene shows.</summary>
    private static void HeaderPlate(GameHost host, GameObject canvas)
    {
        var plate = Child(host, canvas, "HeaderPlate", new Vector2(-40f, HeaderHeight - 20f), new Vector2(0f, -20f));
        var rect = plate.GetComponent<RectTransform>()!;
        rect.AnchorMin = new Vector2(0f, 1f);
        rect.AnchorMax = new Vector2(1f, 1f);
        rect.Pivot = new Vector2(0.5f, 1f);
        plate.AddComponent(new Image { Sprite = new Sprite("panel"), Color = new Color(0.04f, 0.03f, 0.12f, 0.55f), RaycastTarget = false });
    }

    private static GoalOption GoalSlot(GameHost host, GameObject canvas, int index, int count)
    {
        var slot = new GameObject(host, $"Goal{index}");
        slot.Transform.SetParent(canvas.Transform, worldPositionStays: false);
        var rect = slot.AddComponent<RectTransform>();
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.35f + (0.3f * index / Math.Max(1, count - 1)), 1f);
        rect.AnchoredPosition = new Vector2(0f, -200f);
        rect.SizeDelta = new Vector2(150f, 150f);

        var picture = Child(host, slot, "Picture", new Vector2(120f, 120f), Vector2.Zero);
        var image = picture.AddComponent<Image>();
        var tick = Child(host, slot, "Tick", new Vector2(70f, 70f), new Vector2(40f, -40f));
        var tickImage = tick.AddComponent<Image>();
        tickImage.Sprite = new Sprite("tick");
        tick.SetActive(false);
        var countObject = Child(host, slot, "Count", new Vector2(150f, 60f), new Vector2(0f, -85f));
        var countText = countObject.AddComponent<TextLabel>();
        countText.FontSize = 44f;
        countText.Color = Ink;
        var effectObject = Child(host, slot, "Effect", new Vector2(10f, 10f), Vector2.Zero);
        var effect = effectObject.AddComponent<UiParticleEffect>();
        // A small burst of sparks around the picture, not a spray across the header.
        effect.StartSize = 18f;
        effect.SpeedMin = 90f;
        effect.SpeedMax = 220f;
        effect.Lifetime = 0.6f;
        slot.SetActive(false);

        return new GoalOption
        {
            UIObject = slot,
            spriteTargetImage = image,
            spriteCheckImage = tickImage,
            countText = countText,
            effect = effect,
            active = false,
        };
    }

    private static GameObject Panel(GameHost host, GameObject canvas, string name, string title)
    {
        var panel = new GameObject(host, name);
        panel.Transform.SetParent(canvas.Transform, worldPositionStays: false);
        var rect = panel.AddComponent<RectTransform>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        var shade = panel.AddComponent<Image>();
        shade.Color = new Color(0f, 0f, 0f, 0.6f);
        Label(host, panel, "Title", new Vector2(0.5f, 0.5f), Vector2.Zero, 80f, title);
        panel.SetActive(false);
        return panel;
    }

    private static TextLabel Label(GameHost host, GameObject parent, string name, Vector2 anchor, Vector2 position, float size, string text)
    {
        var obj = Child(host, parent, name, new Vector2(400f, size * 1.4f), position);
        var rect = obj.GetComponent<RectTransform>()!;
        rect.AnchorMin = rect.AnchorMax = anchor;
        var label = obj.AddComponent<TextLabel>();
        label.FontSize = size;
        label.Color = Ink;
        label.Text = text;
        return label;
    }

    private static GameObject Child(GameHost host, GameObject parent, string name, Vector2 size, Vector2 position)
    {
        var obj = new GameObject(host, name);
        obj.Transform.SetParent(parent.Transform, worldPositionStays: false);
        var rect = obj.AddComponent<RectTransform>();
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return obj;
    }
}
