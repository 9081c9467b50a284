using System.Numerics;
using GemFuse.Engine.Rendering;
using GemFuse.Engine.Scenes;
using GemFuse.Engine.UI;
using GemFuse.Game.Board;

namespace GemFuse.Game.Levels;

/// <summary>
/// The tutorial's hand on the board: it draws a real chain as a finger would, the longest it finds through the group of
/// gems the move hint would show (the first group of three or more that the hint's search finds), resting on the first
/// cell, gliding
/// from cell to cell, resting on the last, and starting again. It follows the board: once the gems of its chain change
/// (a move, a shuffle) it looks again as soon as the board is at rest, and it hides while the move resolves or while
/// the board holds no group. The tutorial pulses it as ever; this only places it.
/// </summary>
public sealed class TutorialHand : Component
{
    /// <summary>Seconds on the first cell, as a press.</summary>
    public const float PressSeconds = 0.4f;

    /// <summary>Seconds from one cell to the next.</summary>
    public const float LinkSeconds = 0.35f;

    /// <summary>Seconds on the last cell before it starts again.</summary>
    public const float LiftSeconds = 0.6f;

    /// <summary>The hand's size, in cells of the board as the camera shows it, whatever the window's scale. Laid on
    /// its cell's middle, it stays on the board, clear of what lies around it.</summary>
    public const float CellsWide = 0.8f;

    /// <summary>The hand's picture, shown only while it has a chain to draw; set in the scene.</summary>
    public Image? picture;

    // Sized for a large group as the level loads; a larger one grows them once.
    private readonly List<GridController> _group = new(32);
    private readonly List<GridController> _path = new(32);
    private readonly List<Gem?> _gems = new(32);
    private readonly ChainPath _chains = new();
    private RectTransform? _rect;
    private RectTransform? _parentRect;
    private float _time;

    /// <summary>The chain the hand draws, first cell first; empty while it hides.</summary>
    public IReadOnlyList<GridController> Path => _path;

    protected override void Awake()
    {
        _rect = GetComponent<RectTransform>();
        _parentRect = Transform.Parent?.GameObject.GetComponent<RectTransform>();
    }

    protected override void LateUpdate()
    {
        if (!ChainStands())
        {
            FindChain();
        }

        if (_path.Count == 0 || _rect is null || Camera.FindMain(Host) is not { } camera)
        {
            Show(false);
            return;
        }

        var loop = PressSeconds + ((_path.Count - 1) * LinkSeconds) + LiftSeconds;
        _time = (_time + Time.DeltaTime) % loop;
        _rect.SizeDelta = CellSized(camera);
        _rect.SetScreenPosition(PointAt(camera, _time));
        Show(true);
    }

    /// <summary>The hand's size for the board's cells as the screen shows them, in its parent's units.</summary>
    private Vector2 CellSized(Camera camera)
    {
        var centre = _path[0].Transform.Position;
        var left = camera.WorldToScreenPoint(centre - new Vector3(0.5f, 0f, 0f));
        var right = camera.WorldToScreenPoint(centre + new Vector3(0.5f, 0f, 0f));
        var pixelsPerUnit = _parentRect?.GetScreenScale().X ?? 1f;
        var side = CellsWide * MathF.Abs(right.X - left.X) / MathF.Max(1e-3f, pixelsPerUnit);
        return new Vector2(side, side);
    }

    /// <summary>Every cell of the chain still holds the gem it held when the chain was found.</summary>
    private bool ChainStands()
    {
        if (_path.Count == 0)
        {
            return false;
        }

        for (var i = 0; i < _path.Count; i++)
        {
            if (_path[i].GetGem() is not { } gem || gem != _gems[i])
            {
                return false;
            }
        }

        return true;
    }

    private void FindChain()
    {
        _path.Clear();
        _gems.Clear();
        if (GridManager.Instance is not { allGrids: not null } grid || SelectionManager.Instance is { IsResolvingMove: true } ||
            !grid.FindHintGroup(_group))
        {
            return;
        }

        _chains.Through(_group, _path);
        foreach (var cell in _path)
        {
            _gems.Add(cell.GetGem());
        }

        _time = 0f;
    }

    /// <summary>Where the finger is <paramref name="time"/> seconds into one drawing of the chain, in window pixels.</summary>
    private Vector2 PointAt(Camera camera, float time)
    {
        var moving = time - PressSeconds;
        if (moving <= 0f)
        {
            return ScreenPoint(camera, 0);
        }

        var link = (int)(moving / LinkSeconds);
        if (link >= _path.Count - 1)
        {
            return ScreenPoint(camera, _path.Count - 1);
        }

        var along = (moving / LinkSeconds) - link;
        return Vector2.Lerp(ScreenPoint(camera, link), ScreenPoint(camera, link + 1), along * along * (3f - (2f * along)));
    }

    private Vector2 ScreenPoint(Camera camera, int index)
    {
        var point = camera.WorldToScreenPoint(_path[index].Transform.Position);
        return new Vector2(point.X, point.Y);
    }

    private void Show(bool shown)
    {
        if (picture is not null && picture.Enabled != shown)
        {
            picture.Enabled = shown;
        }
    }
}
