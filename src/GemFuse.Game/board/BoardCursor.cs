using System.Numerics;
using GemFuse.Engine;
using GemFuse.Engine.Mathematics;
using GemFuse.Engine.Rendering;
using GemFuse.Engine.Scenes;
using GemFuse.Engine.UI;

namespace GemFuse.Game.Board;

/// <summary>
/// Play without a mouse: a cursor on the board's cells that works the pointer as a hand would. Pressing presses the
/// pointer over the cursor's cell; moving the cursor glides the pointer to the next cell, so a held press drags the
/// chain's link there; pressing again releases. It never touches the chain itself: the selection manager and the link
/// triggers decide what the pointer does, as they do for a mouse. The keys that drive it are read elsewhere.
/// </summary>
/// <remarks>The cursor shows from the first key and hides when the mouse moves the pointer away from it.</remarks>
public sealed class BoardCursor : Component
{
    /// <summary>Real seconds the pointer takes from one cell to the next, as a drag across one cell would.</summary>
    public const float GlideSeconds = 0.12f;

    /// <summary>The frame drawn around the cursor's cell; set in the scene.</summary>
    public RectTransform? marker;

    public Canvas? canvas;

    /// <summary>The marker's pictures, coloured by whether the cursor holds the pointer down.</summary>
    public List<Image> markerImages = [];

    public Color idleColor = new(1f, 0.82f, 0.25f, 0.95f);

    public Color pressingColor = new(0.45f, 1f, 0.55f, 1f);

    private Vector2 _from;
    private Vector2 _to;
    private float _glide = 1f;
    private Vector2 _placed;
    private bool _releaseWhenThere;
    private bool _clickWhenThere;

    /// <summary>The live BoardCursor of the game running on this thread, or none.</summary>
    public static BoardCursor? Instance => GameHost.Current?.Instances.Find<BoardCursor>();

    /// <summary>The cell the cursor is on.</summary>
    public (int X, int Y) Cell { get; private set; }

    /// <summary>The cursor is shown and takes its keys.</summary>
    public bool IsShown { get; private set; }

    /// <summary>The cursor holds the pointer down.</summary>
    public bool IsPressing { get; private set; }

    /// <summary>The pointer is still on its way to the cursor's cell, or a release waits for it to get there.</summary>
    public bool IsMoving => _glide < 1f || _releaseWhenThere || _clickWhenThere;

    private static GridManager? Grid => GridManager.Instance is { allGrids: not null } grid ? grid : null;

    /// <summary>Moves the cursor one cell along (<paramref name="dx"/>, <paramref name="dy"/>), row 0 at the bottom,
    /// over holes to the next cell that way; the first move only shows the cursor where the pointer is.</summary>
    public void Step(int dx, int dy)
    {
        if (Grid is not { } grid)
        {
            return;
        }

        if (!IsShown)
        {
            Show(grid);
            return;
        }

        var reach = Math.Max(grid.Width, grid.Height);
        for (var i = 1; i <= reach; i++)
        {
            var x = Cell.X + (dx * i);
            var y = Cell.Y + (dy * i);
            if (x < 0 || y < 0 || x >= grid.Width || y >= grid.Height)
            {
                return;
            }

            if (grid.GetGridAtPosition(x, y) is { } cell)
            {
                Cell = (x, y);
                _from = CurrentPoint();
                _to = ScreenPointOf(cell);
                _glide = 0f;
                return;
            }
        }
    }

    /// <summary>Presses the pointer at the cursor, or releases it when held (once the pointer reaches the cell); while
    /// a chain waits for clicks, clicks there.</summary>
    public void PressOrRelease()
    {
        if (Grid is not { } grid)
        {
            return;
        }

        if (!IsShown)
        {
            Show(grid);
        }

        if (IsPressing)
        {
            _releaseWhenThere = true;
            return;
        }

        if (SelectionManager.Instance is { IsHeldByClicks: true })
        {
            // The chain waits for clicks: the key clicks at the cursor's cell, as the mouse would.
            _clickWhenThere = true;
            return;
        }

        IsPressing = true;
        Place(CurrentPoint());
        Input.Press(_placed);
    }

    /// <summary>Lets the pointer go at once where it is, a held press and all, as when a chain is cancelled.</summary>
    public void LetGo()
    {
        if (!IsPressing)
        {
            return;
        }

        IsPressing = false;
        _releaseWhenThere = false;
        _glide = 1f;
        Input.MoveForGame(_placed);
        Input.Release(_placed);
    }

    protected override void Awake() => Host.Instances.Set(this);

    protected override void OnDestroy()
    {
        Host.Instances.Remove(this);
    }

    protected override void Update()
    {
        if (Grid is null)
        {
            Hide();
            return;
        }

        // The mouse took the pointer elsewhere: the cursor steps aside until the next key.
        if (IsShown && !IsPressing && _glide >= 1f && Input.PointerPosition != _placed)
        {
            Hide();
            return;
        }

        if (_glide < 1f)
        {
            _glide = MathF.Min(1f, _glide + (Time.UnscaledDeltaTime / GlideSeconds));
            Place(CurrentPoint());
        }

        if (_clickWhenThere && _glide >= 1f)
        {
            _clickWhenThere = false;
            Input.MoveForGame(_placed);
            Input.Press(_placed);
            Input.Release(_placed);
        }

        if (_releaseWhenThere && _glide >= 1f)
        {
            _releaseWhenThere = false;
            IsPressing = false;
            Input.MoveForGame(_placed);
            Input.Release(_placed);
        }

        DrawMarker();
    }

    private void Show(GridManager grid)
    {
        Cell = NearestCell(grid, Input.PointerPosition);
        IsShown = true;
        _to = grid.GetGridAtPosition(Cell.X, Cell.Y) is { } cell ? ScreenPointOf(cell) : Input.PointerPosition;
        _glide = 1f;
        Place(_to);
        DrawMarker();
    }

    private void Hide()
    {
        IsShown = false;
        IsPressing = false;
        _releaseWhenThere = false;
        _clickWhenThere = false;
        _glide = 1f;
        marker?.GameObject.SetActive(false);
    }

    private void Place(Vector2 point)
    {
        _placed = point;
        Input.MoveForGame(point);
    }

    private Vector2 CurrentPoint() => _glide >= 1f ? _to : Vector2.Lerp(_from, _to, _glide);

    private Vector2 ScreenPointOf(GridController cell)
    {
        if (Camera.FindMain(Host) is not { } camera)
        {
            return Input.PointerPosition;
        }

        var p = camera.WorldToScreenPoint(cell.Transform.Position);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>The cell whose centre lies nearest the pointer on the screen.</summary>
    private (int X, int Y) NearestCell(GridManager grid, Vector2 pointer)
    {
        var best = (X: 0, Y: 0);
        var bestDistance = float.MaxValue;
        for (var x = 0; x < grid.Width; x++)
        {
            for (var y = 0; y < grid.Height; y++)
            {
                if (grid.GetGridAtPosition(x, y) is { } cell)
                {
                    var distance = Vector2.DistanceSquared(ScreenPointOf(cell), pointer);
                    if (distance < bestDistance)
                    {
                        bestDistance = distance;
                        best = (x, y);
                    }
                }
            }
        }

        return best;
    }

    /// <summary>The frame sits where the pointer is, the size of one cell on the screen.</summary>
    private void DrawMarker()
    {
        if (marker is null || canvas is null || !IsShown || Camera.FindMain(Host) is not { } camera ||
            Grid?.GetGridAtPosition(Cell.X, Cell.Y) is not { } cell)
        {
            return;
        }

        marker.GameObject.SetActive(true);
        var centre = cell.Transform.Position;
        var left = camera.WorldToScreenPoint(centre - new Vector3(0.5f, 0f, 0f));
        var right = camera.WorldToScreenPoint(centre + new Vector3(0.5f, 0f, 0f));
        var side = MathF.Abs(right.X - left.X) / MathF.Max(1e-3f, canvas.ScaleFactor);
        marker.AnchoredPosition = canvas.ScreenToCanvasPoint(_placed);
        marker.SizeDelta = new Vector2(side, side);
        var color = IsPressing ? pressingColor : idleColor;
        foreach (var image in markerImages)
        {
            image.Color = color;
        }
    }
}
