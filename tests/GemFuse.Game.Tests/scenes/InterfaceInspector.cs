using System.Globalization;
using System.Numerics;
using GemFuse.Engine.Scenes;
using GemFuse.Engine.UI;

namespace GemFuse.Game.Tests.Scenes;

/// <summary>
/// Reads what a screen of the interface puts in the window and reports what a player would call broken: pieces that
/// run out of the window, two neighbours that overlap, text too small to read. Every piece is measured by what it
/// draws: an image by its rectangle, a text by its line (its length at about half an em a letter, aligned in its box),
/// so generous text boxes do not count as overlaps.
/// </summary>
internal static class InterfaceInspector
{
    /// <summary>Rectangles may touch within this many pixels.</summary>
    private const float Slack = 1f;

    /// <summary>An average letter's width in ems, for a line's length.</summary>
    private const float LetterWidth = 0.55f;

    /// <summary>The distance of two broken lines in ems, as the window draws them.</summary>
    private const float LineAdvance = 1.15f;

    /// <summary>Every visible piece under <paramref name="roots"/> that leaves the window, and every pair of
    /// neighbours (children of one parent, each with all it holds) that partly overlap. A piece that lies wholly on
    /// another (a label on its plate, a button on its card) is laid on it, not overlapping it.</summary>
    public static List<string> Problems(IEnumerable<GameObject> roots, int width, int height)
    {
        var problems = new List<string>();
        var window = new UiRect(0f, 0f, width, height);
        foreach (var root in roots)
        {
            if (!root.ActiveInHierarchy)
            {
                continue;
            }

            foreach (var (path, rect) in Pieces(root))
            {
                if (!Inside(window, rect))
                {
                    problems.Add($"{path} leaves the window: {rect}");
                }
            }

            Neighbours(root, Name(root), problems);
        }

        return problems;
    }

    /// <summary>Every visible text under <paramref name="roots"/> drawn smaller than <paramref name="pixels"/>.</summary>
    public static List<string> SmallTexts(IEnumerable<GameObject> roots, float pixels)
    {
        var problems = new List<string>();
        foreach (var root in roots.Where(r => r.ActiveInHierarchy))
        {
            foreach (var label in root.GetComponentsInChildren<TextLabel>())
            {
                if (Visible(label) && label.GetScreenFontSize() < pixels - 0.01f)
                {
                    problems.Add(string.Create(CultureInfo.InvariantCulture, $"{Path(label.GameObject)} \"{label.Text}\" is {label.GetScreenFontSize():0.#} px"));
                }
            }
        }

        return problems;
    }

    /// <summary>What a piece and everything it holds draws, as one rectangle; none when nothing of it shows.</summary>
    public static UiRect? Bounds(GameObject obj)
    {
        UiRect? bounds = null;
        foreach (var (_, rect) in Pieces(obj))
        {
            bounds = bounds is { } b ? Union(b, rect) : rect;
        }

        return bounds;
    }

    public static UiRect Union(UiRect a, UiRect b) => UiRect.FromCorners(Vector2.Min(a.Min, b.Min), Vector2.Max(a.Max, b.Max));

    public static bool Overlap(UiRect a, UiRect b) =>
        a.X < b.XMax - Slack && b.X < a.XMax - Slack && a.Y < b.YMax - Slack && b.Y < a.YMax - Slack;

    private static void Neighbours(GameObject parent, string path, List<string> problems)
    {
        var children = new List<(GameObject Child, UiRect Bounds)>();
        for (var index = 0; index < parent.Transform.ChildCount; index++)
        {
            var child = parent.Transform.GetChild(index).GameObject;
            if (child.ActiveSelf && !IsBackdrop(child) && Bounds(child) is { } bounds)
            {
                children.Add((child, bounds));
            }
        }

        for (var i = 0; i < children.Count; i++)
        {
            for (var j = i + 1; j < children.Count; j++)
            {
                var (a, ra) = children[i];
                var (b, rb) = children[j];
                if (Overlap(ra, rb) && !Contains(ra, rb) && !Contains(rb, ra))
                {
                    problems.Add($"{path}/{Name(a)} {ra} and {path}/{Name(b)} {rb} overlap");
                }
            }
        }

        foreach (var (child, _) in children)
        {
            Neighbours(child, $"{path}/{Name(child)}", problems);
        }
    }

    /// <summary>Pieces drawn under others on purpose: the tab bar's strip behind the column, and the dotted ways that
    /// join the nodes of the level path.</summary>
    private static bool IsBackdrop(GameObject obj) =>
        obj.Name == "TabBarStrip" || (obj.Name.StartsWith("Way", StringComparison.Ordinal) && obj.Transform.Parent?.GameObject.Name == "LevelPath");

    private static IEnumerable<(string Path, UiRect Rect)> Pieces(GameObject root)
    {
        foreach (var graphic in root.GetComponentsInChildren<Graphic>())
        {
            if (Visible(graphic) && Drawn(graphic) is { } rect)
            {
                yield return (Path(graphic.GameObject), rect);
            }
        }
    }

    private static bool Visible(Graphic graphic) =>
        graphic.IsActiveAndEnabled && graphic.GetDrawColor().A > 0.02f && graphic is not TextLabel { Text.Length: 0 };

    private static UiRect? Drawn(Graphic graphic)
    {
        var rect = graphic.GetScreenRect();
        if (rect.Width <= 0f || rect.Height <= 0f)
        {
            return null;
        }

        if (graphic is not TextLabel label)
        {
            return rect;
        }

        var size = label.GetScreenFontSize();
        var letters = label.Text.Count(c => c != '<' && c != '>');
        var line = letters * LetterWidth * size;
        // A line longer than its box breaks onto more lines, each as tall as the letters and their spacing; one that
        // may not break runs past the box.
        var lines = label.WordWrap && line > rect.Width ? (int)MathF.Ceiling(line / rect.Width) : 1;
        var length = label.WordWrap ? MathF.Min(rect.Width, line) : line;
        var lineHeight = lines == 1 ? MathF.Min(rect.Height, size) : lines * size * LineAdvance;
        var x = label.HorizontalAlignment switch
        {
            TextHorizontalAlignment.Left => rect.X,
            TextHorizontalAlignment.Right => rect.XMax - length,
            _ => rect.Center.X - (length * 0.5f),
        };
        return new UiRect(x, rect.Center.Y - (lineHeight * 0.5f), length, lineHeight);
    }

    private static bool Inside(UiRect outer, UiRect inner) =>
        inner.X >= outer.X - Slack && inner.Y >= outer.Y - Slack && inner.XMax <= outer.XMax + Slack && inner.YMax <= outer.YMax + Slack;

    private static bool Contains(UiRect outer, UiRect inner) => Inside(outer, inner);

    private static string Name(GameObject obj) => obj.Name;

    private static string Path(GameObject obj)
    {
        var names = new List<string>();
        for (var node = obj.Transform; node is not null; node = node.Parent)
        {
            names.Add(node.GameObject.Name);
        }

        names.Reverse();
        return string.Join('/', names);
    }
}
