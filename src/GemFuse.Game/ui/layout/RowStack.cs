using System.Numerics;
using GemFuse.Engine.Scenes;
using GemFuse.Engine.UI;

namespace GemFuse.Game.Ui.Layout;

/// <summary>
/// Stands a screen's rows one under the other from the top of their parent, each as tall as the tallest thing it
/// holds, so rows whose texts grew with the player's text size push the next ones down instead of running into them.
/// A card that holds the rows grows with them.
/// </summary>
public sealed class RowStack : Component
{
    /// <summary>The rows in order from the top, each hung from the top edge of this object.</summary>
    public List<RectTransform> rows = [];

    /// <summary>Room above the first row (the title's) and below the last, in canvas units.</summary>
    public float top;
    public float bottom;

    /// <summary>Space between two rows.</summary>
    public float gap = 10f;

    /// <summary>Whether this object's own height follows its rows (a card), or stays (a page).</summary>
    public bool fitHeight;

    public void Restack()
    {
        var y = top;
        foreach (var row in rows)
        {
            var height = HeightOf(row);
            row.AnchorMin = new Vector2(row.AnchorMin.X, 1f);
            row.AnchorMax = new Vector2(row.AnchorMax.X, 1f);
            row.AnchoredPosition = row.AnchoredPosition with { Y = -(y + (height * 0.5f)) };
            y += height + gap;
        }

        if (fitHeight && GetComponent<RectTransform>() is { } own)
        {
            own.SizeDelta = own.SizeDelta with { Y = y - gap + bottom };
        }
    }

    protected override void Start() => Restack();

    /// <summary>The row's height, or that of the tallest piece in it that reaches past it.</summary>
    private static float HeightOf(RectTransform row)
    {
        var height = row.SizeDelta.Y;
        var transform = row.Transform;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            if (transform.GetChild(i).GameObject.GetComponent<RectTransform>() is { } piece)
            {
                height = MathF.Max(height, piece.SizeDelta.Y * MathF.Abs(piece.Transform.LocalScale.Y));
            }
        }

        return height;
    }
}
