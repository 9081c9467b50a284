using System.Numerics;
using GemFuse.Engine.Scenes;

namespace GemFuse.Engine.UI;

/// <summary>A bar whose fill shows a value between <see cref="MinValue"/> and <see cref="MaxValue"/>.</summary>
/// <remarks>With a <see cref="FillRect"/>, the slider keeps that rectangle's anchors spanning the filled part of its
/// parent, left to right, whenever the value changes.</remarks>
public sealed class Slider : Component
{
    private float _value;
    private RectTransform? _fillRect;

    public float MinValue { get; set; }

    public float MaxValue { get; set; } = 1f;

    public float Value
    {
        get => _value;
        set
        {
            var clamped = Math.Clamp(value, MinValue, MaxValue);
            if (clamped.Equals(_value))
            {
                return;
            }

            _value = clamped;
            UpdateFill();
            ValueChanged?.Invoke(clamped);
        }
    }

    /// <summary>Raised when <see cref="Value"/> changes.</summary>
    public event Action<float>? ValueChanged;

    /// <summary>The value as a fraction of the range, 0 to 1.</summary>
    public float NormalizedValue => MaxValue > MinValue ? (_value - MinValue) / (MaxValue - MinValue) : 0f;

    /// <summary>The rectangle that shows the filled part; its anchors are driven by the value.</summary>
    public RectTransform? FillRect
    {
        get => _fillRect;
        set
        {
            _fillRect = value;
            UpdateFill();
        }
    }

    /// <summary>Sets the value (clamped) and the fill without raising <see cref="ValueChanged"/>.</summary>
    public void SetValueWithoutNotify(float value)
    {
        _value = Math.Clamp(value, MinValue, MaxValue);
        UpdateFill();
    }

    private void UpdateFill()
    {
        if (_fillRect is null)
        {
            return;
        }

        _fillRect.AnchorMin = Vector2.Zero;
        _fillRect.AnchorMax = new Vector2(Math.Clamp(NormalizedValue, 0f, 1f), 1f);
    }
}
