using System.Globalization;
using GemFuse.Engine.Scenes;
using GemFuse.Engine.UI;

namespace GemFuse.Game.Ui.Settings;

/// <summary>A settings row that steps a stored percent (a volume, the text size) down or up with two buttons, no drag
/// needed; it shows the stored value each time it appears and stores a step at once.</summary>
public sealed class PercentSetting : Component
{
    public string key = PlayerPreferences.EffectVolumeKey;
    public TextLabel? valueText;
    public Button? lessButton;
    public Button? moreButton;

    /// <summary>Raised after a step stored a new value, with that value.</summary>
    public event Action<int>? Changed;

    public int Value => PlayerPreferences.Percent(Settings, key);

    public void StepDown() => Store(Value - PlayerPreferences.StepOf(key));

    public void StepUp() => Store(Value + PlayerPreferences.StepOf(key));

    protected override void OnEnable() => Show();

    private void Store(int percent)
    {
        var before = Value;
        PlayerPreferences.StorePercent(Settings, key, percent);
        Show();
        if (Value != before)
        {
            Changed?.Invoke(Value);
        }
    }

    private void Show()
    {
        var value = Value;
        var (min, max) = PlayerPreferences.RangeOf(key);
        if (valueText is not null)
        {
            valueText.Text = value.ToString(CultureInfo.InvariantCulture) + " %";
        }

        // A button at its end of the range is greyed by its state, and says so by doing nothing.
        if (lessButton is not null)
        {
            lessButton.Interactable = value > min;
        }

        if (moreButton is not null)
        {
            moreButton.Interactable = value < max;
        }
    }
}
