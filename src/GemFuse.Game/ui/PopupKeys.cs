using GemFuse.Engine;
using GemFuse.Engine.Scenes;
using GemFuse.Engine.UI;

namespace GemFuse.Game.Ui;

/// <summary>
/// What the keyboard presses on a popup: Enter its main button, Escape its close or decline button, each as a click
/// would (a hidden or locked button takes nothing). It sits on the popup's root; of the popups shown, the one drawn
/// on top takes the keys.
/// </summary>
public sealed class PopupKeys : Component
{
    public Button? mainButton;

    public Button? closeButton;

    /// <summary>Closes a popup that has no close button of its own (the home screen's is in the top bar).</summary>
    public Action? close;

    /// <summary>The shown popup drawn over every other shown one, or none.</summary>
    public static PopupKeys? Topmost(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        PopupKeys? top = null;
        if (host.Instances.Find<Registered>() is not { } registered)
        {
            return null;
        }

        foreach (var popup in registered.Popups)
        {
            if (popup.GameObject.ActiveInHierarchy && (top is null || DrawnAfter(popup.Transform, top.Transform)))
            {
                top = popup;
            }
        }

        return top;
    }

    /// <summary>Presses the main button; false when there is none to press.</summary>
    public bool PressMain() => mainButton is not null && Host.Ui.Click(mainButton.GameObject);

    /// <summary>Presses the close or decline button, or closes the popup its own way; false when nothing did.</summary>
    public bool PressClose()
    {
        if (closeButton is not null)
        {
            return Host.Ui.Click(closeButton.GameObject);
        }

        if (close is null)
        {
            return false;
        }

        close();
        return true;
    }

    protected override void Awake() => Host.Instances.GetOrAdd<Registered>().Popups.Add(this);

    protected override void OnDestroy() => Host.Instances.Find<Registered>()?.Popups.Remove(this);

    /// <summary>Whether <paramref name="a"/> comes later in drawing order than <paramref name="b"/>: later siblings and
    /// children draw over what comes before them.</summary>
    private static bool DrawnAfter(Transform a, Transform b)
    {
        var pathA = PathOf(a);
        var pathB = PathOf(b);
        for (var i = 0; i < Math.Min(pathA.Count, pathB.Count); i++)
        {
            if (pathA[i] != pathB[i])
            {
                return pathA[i] > pathB[i];
            }
        }

        return pathA.Count > pathB.Count;
    }

    private static List<int> PathOf(Transform node)
    {
        var path = new List<int>();
        for (Transform? t = node; t is not null; t = t.Parent)
        {
            path.Add(t.GetSiblingIndex());
        }

        path.Reverse();
        return path;
    }

    // The popups of one game; each game running in the process has its own.
    private sealed class Registered
    {
        public readonly List<PopupKeys> Popups = [];
    }
}
