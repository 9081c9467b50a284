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

    /// <summary>An average letter's width in ems. The window's font is the backend's business, so a line's length is
    /// estimated from its letters.</summary>
    private const float LetterWidth = 0.55f;

    private readonly List<Entry> _labels = [];
    private readonly List<(RectTransform Plate, TextLabel Caption, Vector2 Size)> _plates = [];
    private List<RowStack> _stacks = [];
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

    /// <summary>Applies the stored text size; while the settings file is still waited for, the designed size.</summary>
    public void Apply() => Apply(Settings.IsWaitingForFile ? 1f : PlayerPreferences.TextScale(Settings));

    public void Apply(float scale)
    {
        Measure();
        AppliedScale = scale;
        foreach (var entry in _labels)
        {
            Fit(entry);
        }

        Relayout();
    }

    protected override void Start() => Apply();

    /// <summary>A text written since (a count, a price, a level number) is fitted again to its box.</summary>
    protected override void LateUpdate()
    {
        var changed = false;
        foreach (var entry in _labels)
        {
            if (!ReferenceEquals(entry.FittedText, entry.Label.Text))
            {
                Fit(entry);
                changed = true;
            }
        }

        if (changed)
        {
            Relayout();
        }
    }

    private void Fit(Entry entry)
    {
        entry.FittedText = entry.Label.Text;
        var own = MathF.Min(MathF.Min(AppliedScale, entry.Limit), OneLineScale(entry.Label, entry.FontSize, entry.Size.X));
        // At the designed size a label is left as it is: some boxes are sized again as the screen is laid out.
        if (own <= 1f && !entry.Grown)
        {
            return;
        }

        entry.Grown = own > 1f;
        entry.Label.FontSize = entry.FontSize * own;
        entry.Box.SizeDelta = entry.Size with { Y = entry.Size.Y * own };
    }

    /// <summary>Buttons grow to hold their captions, then the stacked rows stand anew.</summary>
    private void Relayout()
    {
        foreach (var (plate, caption, size) in _plates)
        {
            var grown = MathF.Max(0f, (caption.FontSize * CaptionMargin) - size.Y);
            // A round button stays round.
            plate.SizeDelta = size.X.Equals(size.Y) ? size + new Vector2(grown) : size with { Y = size.Y + grown };
        }

        // Inner stacks first: a row that is itself a stack knows its height only once its own rows stand.
        for (var i = _stacks.Count - 1; i >= 0; i--)
        {
            _stacks[i].Restack();
        }
    }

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
                _labels.Add(new Entry(label, box, label.FontSize, box.SizeDelta, TextScaleLimit.For(label.GameObject, float.PositiveInfinity)));
            }
        }

        foreach (var button in GameObject.GetComponentsInChildren<Button>(includeInactive: true))
        {
            if (button.GetComponent<RectTransform>() is { } plate && plate.AnchorMin == plate.AnchorMax && CaptionOf(button) is { } caption)
            {
                _plates.Add((plate, caption, plate.SizeDelta));
            }
        }

        _stacks = GameObject.GetComponentsInChildren<RowStack>(includeInactive: true);
    }

    /// <summary>How far a label's text may grow and still stand on one line of its box: a text grows only as far as
    /// its box holds it (never below its designed size), since a broken line would run into what lies under it.</summary>
    private static float OneLineScale(TextLabel label, float fontSize, float width)
    {
        var letters = 0;
        foreach (var c in label.Text)
        {
            letters += c is '<' or '>' ? 0 : 1;
        }

        // A little short of the box, so the estimate never sits on the edge of a break.
        var line = letters * LetterWidth * fontSize;
        return line > 0f ? MathF.Max(1f, width * 0.98f / line) : float.PositiveInfinity;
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

    /// <summary>A label with its designed size and box, and the text it was last fitted for.</summary>
    private sealed class Entry(TextLabel label, RectTransform box, float fontSize, Vector2 size, float limit)
    {
        public TextLabel Label { get; } = label;

        public RectTransform Box { get; } = box;

        public float FontSize { get; } = fontSize;

        public Vector2 Size { get; } = size;

        /// <summary>The cap of the strip the label stands in; infinite where there is none.</summary>
        public float Limit { get; } = limit;

        public string? FittedText { get; set; }

        /// <summary>Whether the label is drawn above its designed size now.</summary>
        public bool Grown { get; set; }
    }
}
