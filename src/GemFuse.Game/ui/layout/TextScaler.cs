using System.Numerics;
using GemFuse.Engine.Scenes;
using GemFuse.Engine.UI;
using GemFuse.Game.Ui.Settings;

namespace GemFuse.Game.Ui.Layout;

/// <summary>
/// Draws every text of its canvas at the player's text size, and grows each box that holds a line (a label's own
/// box, a button's plate) so the bigger line still fits in it. The designed sizes are remembered the first time, so
/// the size can go up and down again without drift.
/// </summary>
public sealed class TextScaler : Component
{
    /// <summary>A caption's room in its button beside its letter height, as the designs give it.</summary>
    private const float CaptionMargin = 1.4f;

    private readonly List<(TextLabel Label, RectTransform Box, float FontSize, Vector2 Size)> _labels = [];
    private readonly List<(RectTransform Plate, TextLabel Caption, Vector2 Size)> _plates = [];
    private bool _measured;

    /// <summary>The factor the canvas's texts are drawn at now.</summary>
    public float AppliedScale { get; private set; } = 1f;

    /// <summary>Applies the stored text size to every canvas of the game.</summary>
    public static void ApplyEverywhere(SceneManager scenes)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        foreach (var scaler in scenes.FindObjectsOfType<TextScaler>(includeInactive: true))
        {
            scaler.Apply();
        }
    }

    public void Apply() => Apply(PlayerPreferences.TextScale(Settings));

    public void Apply(float scale)
    {
        Measure();
        AppliedScale = scale;
        foreach (var (label, box, fontSize, size) in _labels)
        {
            var own = TextScaleLimit.For(label.GameObject, scale);
            label.FontSize = fontSize * own;
            box.SizeDelta = size with { Y = size.Y * own };
        }

        foreach (var (plate, caption, size) in _plates)
        {
            var grown = MathF.Max(0f, (caption.FontSize * CaptionMargin) - size.Y);
            // A round button stays round.
            plate.SizeDelta = size.X.Equals(size.Y) ? size + new Vector2(grown) : size with { Y = size.Y + grown };
        }

        foreach (var stack in GameObject.GetComponentsInChildren<RowStack>(includeInactive: true))
        {
            stack.Restack();
        }
    }

    protected override void Start() => Apply();

    private void Measure()
    {
        if (_measured)
        {
            return;
        }

        _measured = true;
        foreach (var label in GameObject.GetComponentsInChildren<TextLabel>(includeInactive: true))
        {
            // Only a box of its own size can grow; one stretched by its anchors follows its parent.
            if (label.GetComponent<RectTransform>() is { } box && box.AnchorMin == box.AnchorMax)
            {
                _labels.Add((label, box, label.FontSize, box.SizeDelta));
            }
        }

        foreach (var button in GameObject.GetComponentsInChildren<Button>(includeInactive: true))
        {
            if (button.GetComponent<RectTransform>() is { } plate && plate.AnchorMin == plate.AnchorMax && CaptionOf(button) is { } caption)
            {
                _plates.Add((plate, caption, plate.SizeDelta));
            }
        }
    }

    private static TextLabel? CaptionOf(Button button)
    {
        var transform = button.Transform;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            var child = transform.GetChild(i).GameObject;
            if (child.Name == "Caption" && child.GetComponent<TextLabel>() is { Text.Length: > 0 } caption)
            {
                return caption;
            }
        }

        return null;
    }
}
