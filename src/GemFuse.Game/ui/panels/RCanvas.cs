using System.Numerics;
using GemFuse.Engine.Scenes;
using GemFuse.Engine.UI;

namespace GemFuse.Game.Ui.Panels;

/// <summary>Publishes the size of its canvas, in canvas units, for the slide animations of panels and popups.</summary>
/// <remarks>The size is read once, at creation; the last canvas created wins.</remarks>
public sealed class RCanvas : Component
{
    /// <summary>Width and height of the canvas rectangle, in canvas units. Zero until an <see cref="RCanvas"/> exists.</summary>
    public static Vector2 canvasSize { get; private set; }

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

        canvasSize = myCanvas.Size;
    }
}
