using GemFuse.Engine.Scenes;

namespace Miravel.Core.Utility;

public static class TransformHelper
{
    /// <summary>Destroys the object of every direct child of <paramref name="transform"/>. Destruction happens at the
    /// end of the frame, so the children stay in place while this runs.</summary>
    /// <exception cref="ArgumentNullException">The transform is missing.</exception>
    public static void DestroyChildren(this Transform transform)
    {
        // The transform is the extension's receiver: callers know it as "this".
        ArgumentNullException.ThrowIfNull(transform, "this");

        var scenes = transform.GameObject.Host.Scenes;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            scenes.Destroy(transform.GetChild(i).GameObject);
        }
    }
}
