using GemFuse.Engine.Mathematics;

namespace GemFuse.Engine.UI;

/// <summary>An on/off widget: a click while interactable flips <see cref="IsOn"/>. The <see cref="Checkmark"/>
/// graphic is shown only while it is on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn;
    private Graphic? _checkmark;

    /// <summary>Setting a different value raises <see cref="ValueChanged"/>; setting the same value raises nothing.</summary>
    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value)
            {
                return;
            }

            SetIsOnWithoutNotify(value);
            ValueChanged?.Invoke(value);
        }
    }

    /// <summary>The graphic shown while on; hidden (tinted clear) while off.</summary>
    public Graphic? Checkmark
    {
        get => _checkmark;
        set
        {
            _checkmark = value;
            ShowState();
        }
    }

    /// <summary>Raised with the new value when <see cref="IsOn"/> changes, by a click or in code.</summary>
    public event Action<bool>? ValueChanged;

    public void AddListener(Action<bool> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        ValueChanged += listener;
    }

    public void RemoveListener(Action<bool> listener) => ValueChanged -= listener;

    /// <summary>Sets the state and its look without raising <see cref="ValueChanged"/>.</summary>
    public void SetIsOnWithoutNotify(bool value)
    {
        _isOn = value;
        ShowState();
    }

    public void OnPointerClick()
    {
        if (IsInteractable())
        {
            IsOn = !_isOn;
        }
    }

    private void ShowState()
    {
        if (_checkmark is not null)
        {
            _checkmark.TintColor = _isOn ? Color.White : Color.Clear;
        }
    }
}
