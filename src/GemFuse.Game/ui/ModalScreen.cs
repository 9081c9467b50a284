using GemFuse.Engine.Scenes;
using GemFuse.Engine.UI;

namespace GemFuse.Game.Ui;

/// <summary>
/// A screen laid over the level (a popup, a result screen, the home screen). Of the screens shown side by side
/// under one canvas, only the one drawn last is seen: the others stay open (active, registered, their state kept),
/// but draw nothing and take no touch, and come back as they were when the screens over them close.
/// </summary>
/// <remarks>The stack is worked out again whenever a screen opens or closes, however it was opened, so nothing runs
/// per frame.</remarks>
public sealed class ModalScreen : Component
{
    private CanvasGroup? _group;

    private CanvasGroup Group => _group ??= GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();

    protected override void OnEnable() => Restack(Transform.Parent);

    protected override void OnDisable() => Restack(Transform.Parent);

    /// <summary>Of the open screens among <paramref name="canvas"/>'s children, keeps the one drawn last in view and
    /// hides the others; later siblings draw over earlier ones.</summary>
    private static void Restack(Transform? canvas)
    {
        if (canvas is null)
        {
            return;
        }

        var covered = false;
        for (var i = canvas.ChildCount - 1; i >= 0; i--)
        {
            var child = canvas.GetChild(i).GameObject;
            if (!child.ActiveSelf || !child.IsAlive || child.GetComponent<ModalScreen>() is not { } screen)
            {
                continue;
            }

            screen.SetCovered(covered);
            covered = true;
        }
    }

    /// <summary>Another screen is drawn over this one, which waits unseen.</summary>
    public bool IsCovered { get; private set; }

    private void SetCovered(bool covered)
    {
        IsCovered = covered;
        var group = Group;
        group.Alpha = covered ? 0f : 1f;
        group.BlocksRaycasts = !covered;
    }
}
