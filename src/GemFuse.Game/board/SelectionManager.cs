using System.Collections;
using System.Numerics;
using GemFuse.Engine;
using GemFuse.Engine.Application;
using GemFuse.Engine.Physics;
using GemFuse.Engine.Rendering;
using GemFuse.Engine.Scenes;
using GemFuse.Engine.Timing;
using GemFuse.Engine.Tweens;
using GemFuse.Game.Board.Model;
using GemFuse.Game.Feedback;
using GemFuse.Game.Levels;

namespace GemFuse.Game.Board;

/// <summary>
/// Turns the primary pointer into chains: a press on a cell starts one, dragging stretches the last link toward the
/// finger, and the release spends a move on three or more gems or cancels a shorter chain. A click on a gem that is
/// not dragged holds the chain open instead, for play without a held button: a click on a neighbour of its last gem
/// adds that gem, one on the last gem takes it off again, one on the first gem releases the chain and one off the
/// board cancels it. It also runs the idle timer of the move hint. Its <see cref="isActive"/> gates all board input:
/// it is on while no <see cref="InputHolds"/> is taken.
/// </summary>
public sealed class SelectionManager : Component, IApplicationPauseHandler
{
    public const float HintDelaySeconds = 5f;
    public const int MinimumChain = GemBoard.MinimumChain;

    private static readonly WaitForSeconds TakeOffGap = new(0.1f);

    /// <summary>The live SelectionManager of the game running on this thread, or none.</summary>
    public static SelectionManager? Instance => GameHost.Current?.Instances.Find<SelectionManager>();

    public LayerMask chainLayer = LayerMask.Everything;
    public bool isRotate;
    public float selectRadius;
    public Camera? _mainCam;
    public LevelManager? levelManager;
    public Transform? rotateCubeTransform;
    public List<GridController> chainFuseControllerList = new(32);
    public float scaleCallValue = 6f;
    public MeshRenderer? backGroundPlane;
    public float helpTime;
    public bool helpActive;

    private InputHolds _holds;
    private float? _planeTargetZ;
    private bool _takingOff;
    private bool _grew;
    private WaitForSeconds? _clickWait;

    // Every move's take-off; the ended ones run again.
    private readonly RoutinePool<TakeOffRoutine> _takeOffs;

    public SelectionManager() => _takeOffs = new RoutinePool<TakeOffRoutine>(pool => new TakeOffRoutine(this, pool));

    /// <summary>Board input is on: nothing holds it off.</summary>
    public bool isActive => _holds == InputHolds.None;

    /// <summary>Why input is off now; none while it is on.</summary>
    public InputHolds Holds => _holds;

    /// <summary>Keeps input off until <paramref name="hold"/> is let go (taking one already taken changes nothing).</summary>
    public void TakeHold(InputHolds hold) => _holds |= hold;

    /// <summary>Ends <paramref name="hold"/>; input comes back if no other hold remains.</summary>
    public void LetGo(InputHolds hold) => _holds &= ~hold;

    /// <summary>The chain stays open between clicks: its first gem was clicked, not dragged from.</summary>
    public bool IsHeldByClicks { get; private set; }

    /// <summary>A released chain is still leaving the board, or the board is falling and refilling.</summary>
    public bool IsResolvingMove => _takingOff || (GridManager.Instance?.IsRefilling ?? false);

    public void MakeSingleton()
    {
        if (Exists(Host.Instances.Find<SelectionManager>()))
        {
            Destroy(GameObject);
            return;
        }

        Host.Instances.Set(this);
    }

    public void StartMoveActive()
    {
        LetGo(InputHolds.Starting);
        Host.Application.MarkInteractive();
    }

    public void AddChainFuseController(GridController gridController)
    {
        if (!chainFuseControllerList.Contains(gridController))
        {
            chainFuseControllerList.Add(gridController);
        }
    }

    /// <summary>Cuts <paramref name="list"/> back so that it ends before <paramref name="gridController"/>.</summary>
    public void RemoveChainFuseController(GridController gridController, List<GridController> list)
    {
        var k = list.IndexOf(gridController);
        if (k < 0)
        {
            return;
        }

        var removed = list.GetRange(k, list.Count - k);
        foreach (var cell in removed)
        {
            cell.TriggerClose();
        }

        foreach (var cell in removed)
        {
            if (AudioManager.Instance is { } audio)
            {
                var pitch = audio.pitchValue - 0.1f;
                audio.pitchValue = pitch <= 1f || pitch > 6f ? 1f : pitch;
            }

            list.Remove(cell);
        }
    }

    public void CloseAllObject()
    {
        isRotate = false;
        IsHeldByClicks = false;
        CloseLink();
        foreach (var cell in chainFuseControllerList)
        {
            cell.TriggerClose();
            if (cell.GetGem() is { } gem)
            {
                gem.PunchEffect(false, true, 0.025f);
                gem.SetOutlinable(false);
            }

            cell.GetCubeTransform().GameObject.SetActive(false);
        }

        chainFuseControllerList.Clear();
    }

    /// <summary>Takes a valid chain off the board, one gem every 0.1 s in chain order, then lets the board fall.</summary>
    /// <summary>The released chain leaves the board one gem every 0.1 s, each jumping into the collector; then the
    /// board falls and refills.</summary>
    public IEnumerator GemDownProcess() => _takeOffs.Take().Begin();

    private void BeginTakeOff()
    {
        if (TotalController.Instance is { } tally)
        {
            tally.dontMove = true;
        }

        _takingOff = true;
        isRotate = false;
        IsHeldByClicks = false;
        CloseLink();
    }

    private void TakeOff(GridController cell)
    {
        if (cell.GetGem() is { } gem)
        {
            gem.PunchEffect(false, true, 0.025f);
            gem.SetOutlinable(false);
            gem.MovePositionZ();
        }

        cell.GetCubeTransform().GameObject.SetActive(false);
        cell.SetGem(null);
    }

    private void EndTakeOff()
    {
        // The board's refill holds input from here until every cell has its gem again.
        GridManager.Instance?.GridsDownProcess();
        _takingOff = false;
        LetGo(InputHolds.ChainTakeOff);
        if (TotalController.Instance is { } tallyAfter)
        {
            tallyAfter.dontMove = false;
        }

        chainFuseControllerList.Clear();
    }

    public void GemDownAfterRigidbodyActive() => RunRoutine(GemDownProcess());

    public IEnumerator ClickWait(float waitTime)
    {
        TakeHold(InputHolds.ShortChain);
        yield return WaitForSeconds.Reuse(ref _clickWait, waitTime);
        LetGo(InputHolds.ShortChain);
    }

    public void SetRotateTransform(Transform? cube) => rotateCubeTransform = cube;

    public void BackGroundChangeColor()
    {
        if (backGroundPlane?.Material is { } material && chainFuseControllerList.Count > 0 && chainFuseControllerList[0].GetGem() is { } gem)
        {
            material.Color = gem.GetObjectColor();
        }
    }

    public void BackGroundPlane()
    {
        if (backGroundPlane is null)
        {
            return;
        }

        var n = chainFuseControllerList.Count;
        var z = n < 4 ? 0f : (n - 2) * 0.5f;
        // Called every frame of a drag: a new tween only when the goal moves keeps dragging free of allocations,
        // and the plane still heads for the same goal in the same 0.25 s.
        if (_planeTargetZ == z)
        {
            return;
        }

        _planeTargetZ = z;
        var scale = backGroundPlane.Transform.LocalScale;
        backGroundPlane.Transform.TweenScale(new Vector3(scale.X, scale.Y, z), 0.25f);
    }

    public void BackGroundReset()
    {
        if (backGroundPlane is not null)
        {
            _planeTargetZ = null;
            backGroundPlane.Transform.TweenScaleZ(0f, 0.25f);
        }
    }

    public static float CalculateAngle(Vector2 from, Vector2 to) => GridTrigger.CalculateAngle(from, to);

    protected override void Awake()
    {
        MakeSingleton();
        Invoke(StartMoveActive, 3f);
    }

    protected override void Start()
    {
        _mainCam = Camera.FindMain(Host);
        levelManager = LevelManager.Instance;
        if (ABManager.Instance is { } tuning)
        {
            selectRadius = tuning.sphereRadius;
            scaleCallValue = tuning.scaleCallValue;
        }
    }

    protected override void Update()
    {
        if (!isActive)
        {
            // Input went off under a drawing finger (the collector filled, the level ended): the chain is dropped, as
            // a too-short one is, or the finger's lift would go unseen and a later touch would release or extend it.
            if (isRotate)
            {
                CloseAllObject();
                BackGroundReset();
            }

            return;
        }

        if (!helpActive && !isRotate)
        {
            helpTime += Time.DeltaTime;
            if (helpTime >= HintDelaySeconds)
            {
                helpActive = true;
                GridManager.Instance?.FindGem();
                helpTime = 0f;
            }
        }

        if (Input.PointerDown && levelManager is { isGamePlayable: true, isInMenu: false, isGameFinished: false })
        {
            if (IsHeldByClicks)
            {
                ClickOnChain();
            }
            else
            {
                Press();
            }
        }

        if (isRotate && !IsHeldByClicks && rotateCubeTransform is not null)
        {
            Drag(rotateCubeTransform);
        }

        _grew |= chainFuseControllerList.Count > 1;
        if (Input.PointerUp && isRotate && !IsHeldByClicks)
        {
            if (!_grew && chainFuseControllerList.Count == 1 && ReferenceEquals(ClickableUnderPointer(), chainFuseControllerList[0]))
            {
                HoldByClicks();
            }
            else
            {
                Release();
            }
        }
    }

    /// <summary>Releases a chain held open by clicks, as a click on its first gem does ("done").</summary>
    public void ReleaseHeldChain()
    {
        if (isActive && isRotate && IsHeldByClicks)
        {
            Release();
        }
    }

    /// <summary>Drops the chain being drawn or held, as the release of a short one does; no move is spent.</summary>
    public void CancelChain()
    {
        if (isActive && isRotate)
        {
            Release(cancel: true);
        }
    }

    private IClickable? ClickableUnderPointer()
    {
        if (_mainCam is null)
        {
            return null;
        }

        var ray = _mainCam.ScreenPointToRay(Input.PointerPosition);
        return Host.Physics.SphereCast(ray.Origin, selectRadius, ray.Direction, 100f, chainLayer, out var hit) &&
            hit.Collider.GameObject.GetComponent<IClickable>() is { CanBeClicked: true } clickable
            ? clickable
            : null;
    }

    /// <summary>The press was a click: the chain waits for the next click with its link at rest, not following the
    /// pointer.</summary>
    private void HoldByClicks()
    {
        IsHeldByClicks = true;
        rotateCubeTransform?.LocalScale = GridController.ClosedLinkScale;
    }

    /// <summary>A click while the chain is held open: its link reaches the clicked gem as a drag's would, so the chain
    /// grows or is cut back by the link's own rules.</summary>
    private void ClickOnChain()
    {
        var chain = chainFuseControllerList;
        if (ClickableUnderPointer() is not GridController clicked)
        {
            Release(cancel: true);
            return;
        }

        var last = chain[^1];
        if (clicked == chain[0])
        {
            Release();
            return;
        }

        if (clicked == last)
        {
            last._gridTrigger.Touch(chain[^2].GetGem()!);
        }
        else if (chain.Contains(clicked) || IsNeighbour(clicked, last))
        {
            last._gridTrigger.Touch(clicked.GetGem()!);
        }

        // The new last link keeps the length of its last use; at rest it reaches no neighbour by itself.
        rotateCubeTransform?.LocalScale = GridController.ClosedLinkScale;
    }

    private static bool IsNeighbour(GridController a, GridController b) =>
        Math.Abs(a.positionX - b.positionX) <= 1 && Math.Abs(a.positionY - b.positionY) <= 1;

    private void Press()
    {
        if (ClickableUnderPointer() is not { } clickable)
        {
            return;
        }

        _grew = false;

        helpTime = 0f;
        helpActive = false;
        GridManager.Instance?.SetPunchActiveGem(false);
        if (AudioManager.Instance is { } audio)
        {
            audio.pitchValue = 1f;
        }

        VibrationManager.Instance?.Medium();
        AudioManager.Instance?.PlayMergeShot(1, true, true);
        clickable.ClickObject();
        isRotate = true;
        BackGroundChangeColor();
    }

    private void Drag(Transform cube)
    {
        BackGroundPlane();
        var c = cube.Position;
        var pointer = Input.PointerPosition;
        var w = _mainCam!.ScreenToWorldPoint(new Vector3(pointer.X, pointer.Y, c.Z + _mainCam.Transform.Position.Z));
        var d = w.Y - (((w.Y - 13.9f) * 0.0364f) + 0.3f);
        var a = ((MathF.Atan2(c.Y - d, c.X - w.X) * 57.29578f) + 360f) % 360f;
        cube.LocalEulerAngles = new Vector3(a, -90f, 0f);
        var length = Vector2.Distance(new Vector2(c.X, c.Y), new Vector2(w.X, d)) / scaleCallValue;
        cube.LocalScale = new Vector3(0.01f, 0.05f, Math.Clamp(length, 0.1f, 0.8f));
    }

    /// <summary>
    /// Focus loss, minimising or a pause while a chain is being drawn drops the chain as the release of a short one
    /// does. The window system may report the button's release on the way out (a window that loses focus lets go of
    /// its buttons); that release comes after this notice and finds no chain to play.
    /// </summary>
    public void OnApplicationPause(bool paused)
    {
        if (paused && isRotate)
        {
            Release(cancel: true);
        }
    }

    private void Release(bool cancel = false)
    {
        if (AudioManager.Instance is { } audio)
        {
            audio.pitchValue = 1f;
        }

        isRotate = false;
        IsHeldByClicks = false;
        var n = chainFuseControllerList.Count;
        if (n >= MinimumChain && !cancel)
        {
            TakeHold(InputHolds.ChainTakeOff);
            AudioManager.Instance?.PlayMergeShot(n, true, false);
            if (LevelHelper.Instance is { } levelHelper)
            {
                levelHelper.moveCount--;
                levelHelper.CheckModel(chainFuseControllerList[0].GetGem()!.GetGemModel(), n);
            }

            RunRoutine(GemDownProcess());
        }
        else
        {
            RunRoutine(ClickWait(0.2f));
            CloseAllObject();
        }

        BackGroundReset();
    }

    private void CloseLink()
    {
        if (rotateCubeTransform is not null)
        {
            rotateCubeTransform.GameObject.SetActive(false);
            rotateCubeTransform = null;
        }
    }

    /// <summary>The chain's cells in order, one every <see cref="TakeOffGap"/>, then the end of the take-off.</summary>
    private sealed class TakeOffRoutine(SelectionManager selection, RoutinePool<TakeOffRoutine> pool) : PooledRoutine<TakeOffRoutine>(pool)
    {
        private int _next = -1;
        private bool _done;

        public TakeOffRoutine Begin()
        {
            (_next, _done) = (-1, false);
            Current = null;
            return this;
        }

        public override bool MoveNext()
        {
            if (_done)
            {
                return false;
            }

            if (_next < 0)
            {
                selection.BeginTakeOff();
            }

            var chain = selection.chainFuseControllerList;
            if (++_next < chain.Count)
            {
                selection.TakeOff(chain[_next]);
                Current = TakeOffGap;
                return true;
            }

            // However the chain ended, the take-off ends once, or input would never come back.
            _done = true;
            selection.EndTakeOff();
            Current = null;
            return false;
        }
    }
}
