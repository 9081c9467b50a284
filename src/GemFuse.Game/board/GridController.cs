using System.Numerics;
using GemFuse.Engine.Mathematics;
using GemFuse.Engine.Rendering;
using GemFuse.Engine.Scenes;
using GemFuse.Game.Feedback;

namespace GemFuse.Game.Board;

/// <summary>
/// A board cell: its grid position, the gem standing on it, its visual under the gem and its link cube, which the
/// player stretches toward the finger while drawing a chain.
/// </summary>
public sealed class GridController : Component, IClickable
{
    /// <summary>The link's rest scale: thin, short.</summary>
    public static readonly Vector3 ClosedLinkScale = new(0.01f, 0.05f, 0.1f);

    public GridTrigger _gridTrigger = null!;
    public Transform _triggerCubeTransform = null!;
    public MeshRenderer? _meshRenderer;
    public Gem? _gem;
    public Material? targetMaterial;
    private Material? _cellMaterial;
    private Action? _meshRendererChange;
    public int positionX;
    public int positionY;

    /// <summary>The column from the cell's local position now (halves to even).</summary>
    public int GridX => MathUtil.RoundToInt(Transform.LocalPosition.X);

    /// <summary>The row from the cell's local position now (halves to even); row 0 is the bottom.</summary>
    public int GridY => MathUtil.RoundToInt(Transform.LocalPosition.Y);

    public void SetPositions()
    {
        positionX = GridX;
        positionY = GridY;
    }

    public void AddGridManager() => GridManager.Instance?.AddGridController(this);

    public void MaterialChangeWithTiming() => Invoke(_meshRendererChange ??= MeshRendererChange, 0.2f);

    /// <summary>Gives the cell's visual a private copy of its gem's material (after recording the table's material).</summary>
    public void MeshRendererChange()
    {
        if (_gem is null || _meshRenderer is null || !Exists(GridManager.Instance))
        {
            return;
        }

        targetMaterial = GridManager.Instance!.GetGemMaterial((int)_gem.GetGemModel() - 1);
        _meshRenderer.Material = targetMaterial;
        if (_gem.GetComponent<MeshRenderer>()?.Material is { } gemMaterial)
        {
            // The cell's own copy is made once and then follows each new gem.
            _cellMaterial ??= new Material(gemMaterial);
            _cellMaterial.CopyFrom(gemMaterial);
            _meshRenderer.Material = _cellMaterial;
        }
    }

    public bool CanBeClicked => _gem is not null;

    public void ClickObject()
    {
        _gridTrigger.GameObject.SetActive(true);
        _gem!.SetGemState(GemStates.Clicked);
        _gem.PunchEffect(true, true, 0.025f);
        SetSelectionManagerTransform();
        _gridTrigger.triggerActive = true;
    }

    public void TriggerObject()
    {
        _gridTrigger.GameObject.SetActive(true);
        _gridTrigger.triggerActive = true;
        _gem!.PunchEffect(true, true, 0.025f);
        SetSelectionManagerTransform();
    }

    public void SetSelectionManagerTransform()
    {
        _triggerCubeTransform.GameObject.SetActive(true);
        var selection = SelectionManager.Instance!;
        selection.rotateCubeTransform = _triggerCubeTransform;
        selection.AddChainFuseController(this);
        _gem!.SetOutlinable(true);
    }

    public void TriggerClose()
    {
        _gem!.PunchEffect(false, true, 0.025f);
        _gem.SetGemState(GemStates.Normal);
        _triggerCubeTransform.LocalScale = ClosedLinkScale;
        _gem.SetOutlinable(false);
        _gridTrigger.GameObject.SetActive(false);
    }

    public void SetGem(Gem? targetGem)
    {
        _gem = targetGem;
        MeshRendererChange();
    }

    public Gem? GetGem() => _gem;

    public Transform GetCubeTransform() => _triggerCubeTransform;

    protected override void Awake() => SetPositions();

    protected override void Start()
    {
        AddGridManager();
        MaterialChangeWithTiming();
    }

    internal static void PlayLinkFeedback(bool plus)
    {
        VibrationManager.Instance?.Medium();
        AudioManager.Instance?.PlayMergeShot(1, plus, true);
    }
}
