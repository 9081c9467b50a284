using GemFuse.Engine.Scenes;

namespace GemFuse.Engine.UI;

/// <summary>Alpha and input flags for an element and everything under it. Nested groups multiply their alphas and
/// each can switch input off for its own tree; a disabled group has no effect.</summary>
public sealed class CanvasGroup : Component
{
    public float Alpha { get; set; } = 1f;

    /// <summary>When off, no click reaches the tree and its widgets show their disabled look; it still catches the
    /// pointer unless <see cref="BlocksRaycasts"/> is off too.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Whether the element tree catches pointer clicks; when off, clicks pass through to what lies below.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>False when an enabled group on <paramref name="transform"/> or above is not interactable.</summary>
    internal static bool AllowsInteraction(Transform transform)
    {
        for (var node = transform; node is not null; node = node.Parent)
        {
            var group = node.GameObject.GetComponent<CanvasGroup>();
            if (group is not null && group.Enabled && !group.Interactable)
            {
                return false;
            }
        }

        return true;
    }
}
