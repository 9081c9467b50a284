using System.Numerics;
using GemFuse.Engine;
using GemFuse.Engine.Scenes;
using GemFuse.Engine.UI;

namespace GemFuse.Game.Ui.Panels;

/// <summary>Publishes the size of its canvas, in canvas units, for the slide animations of panels and popups.</summary>
/// <remarks>The size is read once, at creation; the last canvas created in a game wins.</remarks>
public sealed class RCanvas : Component
{
    private Vector2 _size;

    /// <summary>Width and height of the canvas rectangle, in canvas units, in the game running on this thread. Zero
    /// until an <see cref="RCanvas"/> with a canvas exists there.</summary>
    public static Vector2 canvasSize => GameHost.Current?.Instances.Find<RCanvas>()?._size ?? Vector2.Zero;

    public Canvas? myCanvas;
    public bool isEditMode;

    protected override void Awake()
    {
        myCanvas = GetComponent<Canvas>();
        if (myCanvas is null)
        {
            Log.Error($"RCanvas on '{Name}' needs a Canvas on the same object; the slide distance stays {canvasSize}.");
            return;
        }

        _size = myCanvas.Size;
        Host.Instances.Set(this);
    }
}
