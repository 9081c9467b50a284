using GemFuse.Engine.Scenes;

namespace GemFuse.Game.Ui.Panels;

/// <summary>
/// A popup with a title, a body text and a yes/no result. The chaining operations return the popup, so a caller can
/// write <c>RUIPopup.Get("message")?.OnOpen.SetText(...).SetTitle(...)</c>. Its labels sit under a child named
/// <see cref="BackgroundName"/>. Main thread only.
/// </summary>
public class RUIPopupChild : RUIMaster
{
    public const string BackgroundName = "Panel-Background";

    /// <summary>The popup itself, returned by the chaining operations.</summary>
    public RUIPopupChild? m;

    public RUISetText? popupTitle;
    public RUISetText? popupText;

    /// <summary>Result listeners, called in the order they were added; emptied after each result.</summary>
    public List<Action<CallbackResult>> callback = [];

    /// <summary>The answer a popup's buttons give.</summary>
    public enum CallbackResult
    {
        no = 0,
        yes = 1,
    }

    /// <summary>Opens the popup (no automatic close) and returns it.</summary>
    public RUIPopupChild OnOpen
    {
        get
        {
            Open(0f);
            return Self;
        }
    }

    private RUIPopupChild Self => m ?? this;

    public RUIPopupChild SetTitle(string title)
    {
        if (popupTitle is not null)
        {
            popupTitle.SetText = title;
        }

        return Self;
    }

    public RUIPopupChild SetText(string text)
    {
        if (popupText is not null)
        {
            popupText.SetText = text;
        }

        return Self;
    }

    /// <summary>Adds a listener for the next result only.</summary>
    public RUIPopupChild AddCallback(Action<CallbackResult> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        callback.Add(handler);
        return Self;
    }

    /// <summary>Adds a listener for the end of the next exit animation only.</summary>
    public RUIPopupChild AddOnEndCallback(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        dynamicOnEnd.Add(listener);
        return Self;
    }

    /// <summary>
    /// The popup's buttons call this with 0 (no) or 1 (yes): every result listener hears it, in the order they were
    /// added, the list is emptied and the popup closes. Without listeners the popup just closes. Any other value is a
    /// scene mistake: it is logged and the popup stays as it is.
    /// </summary>
    public void CallbackInvoke(int result)
    {
        if (result is not ((int)CallbackResult.no or (int)CallbackResult.yes))
        {
            Log.Error($"Popup '{Id}' got the result {result}; its buttons must give 0 (no) or 1 (yes).");
            return;
        }

        var answer = (CallbackResult)result;
        // From a copy, so that a handler taking itself or another off the list cannot make the next one miss the answer.
        foreach (var handler in callback.ToArray())
        {
            handler(answer);
        }

        callback.Clear();
        Close();
    }

    protected override void Awake()
    {
        base.Awake();
        m = this;
        var background = FindChild(BackgroundName);
        if (background is null)
        {
            Log.Error($"Popup '{Id}' on '{Name}' has no child named '{BackgroundName}' holding its title and text.");
            return;
        }

        foreach (var label in background.GetComponentsInChildren<RUISetText>())
        {
            if (label.textType == RUITextType.title)
            {
                popupTitle = label;
            }
            else if (label.textType == RUITextType.text)
            {
                popupText = label;
            }
        }
    }

    private GameObject? FindChild(string name)
    {
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i).GameObject;
            if (child.IsAlive && string.Equals(child.Name, name, StringComparison.Ordinal))
            {
                return child;
            }
        }

        return null;
    }
}
