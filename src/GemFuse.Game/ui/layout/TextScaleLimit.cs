using GemFuse.Engine.Scenes;

namespace GemFuse.Game.Ui.Layout;

/// <summary>Caps the text size of everything under its object: a strip whose room the board fixes (the level's top
/// bar and header) can grow its texts only as far as they still fit side by side.</summary>
public sealed class TextScaleLimit : Component
{
    public float maxScale = 1f;

    /// <summary>The largest factor allowed for texts under <paramref name="obj"/>: the smallest cap on it or above it.</summary>
    public static float For(GameObject obj, float scale)
    {
        ArgumentNullException.ThrowIfNull(obj);
        for (var node = obj.Transform; node is not null; node = node.Parent)
        {
            if (node.GameObject.GetComponent<TextScaleLimit>() is { } limit)
            {
                scale = MathF.Min(scale, MathF.Max(1f, limit.maxScale));
            }
        }

        return scale;
    }
}
