using System.Collections;
using System.Numerics;
using GemFuse.Engine.Physics;
using GemFuse.Engine.Scenes;
using GemFuse.Engine.Timing;
using GemFuse.Game.Feedback;

namespace GemFuse.Game.Board;

/// <summary>
/// The link cube's trigger: touching a neighbouring gem of the chain's model extends the chain to it; touching a gem
/// already in the chain cuts the chain back to that gem.
/// </summary>
public sealed class GridTrigger : Component, ITriggerEnterHandler
{
    private static readonly WaitForSeconds RearmWait = new(0.1f);
    private static readonly WaitForSeconds FullRearmWait = new(0.25f);

    public bool triggerActive = true;
    public int _triggerCounter;
    public GridController _gridController = null!;

    /// <summary>(atan2(dy, dx) in degrees + 360) mod 360, in [0, 360).</summary>
    public static float CalculateAngle(Vector2 from, Vector2 to)
    {
        var angle = ((MathF.Atan2(to.Y - from.Y, to.X - from.X) * 57.29578f) + 360f) % 360f;
        return angle >= 360f ? 0f : angle;
    }

    public void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.GetComponent<Gem>() is { } touched)
        {
            Touch(touched);
        }
    }

    /// <summary>The link reaches <paramref name="touched"/>: the chain grows to it or is cut back to it, by the same
    /// rules, tones and waits whether a drag or a click brought the link there.</summary>
    public void Touch(Gem touched)
    {
        // Only a chain being drawn is edited: a released chain is being taken off the board one gem at a time, and a
        // touch then (a gem's size pulse, a gem flying past) must not cut it under the take-off's feet.
        if (SelectionManager.Instance is not { isRotate: true } ||
            !triggerActive || _gridController.GetGem() is not { } own ||
            touched == own || touched.GetGemModel() != own.GetGemModel())
        {
            return;
        }

        var target = touched.GetGridController();
        if (target?.GetGem() is not { } targetGem)
        {
            return;
        }

        switch (targetGem.GetGameStates())
        {
            case GemStates.Normal:
                Extend(touched, own, target);
                break;
            case GemStates.Clicked:
                CutBack(target);
                break;
        }
    }

    // Every link of a drawn chain starts a rearm wait; those that have ended run again. Two are made with the board,
    // as a quick drag back and forth over one cell can overlap two.
    private readonly RoutinePool<RearmWaitRoutine> _rearms;

    public GridTrigger() => _rearms = new RoutinePool<RearmWaitRoutine>(pool => new RearmWaitRoutine(this, pool), prepared: 2);

    /// <summary>Switches the trigger off; on again after 0.1 s if no later extension came, and after 0.35 s anyway.</summary>
    public IEnumerator TriggerWait(int triggerCounter) => _rearms.Take().Begin(triggerCounter);

    protected override void Awake() => _gridController = GameObject.GetComponentInParent<GridController>()!;

    private void Extend(Gem touched, Gem own, GridController target)
    {
        var from = touched.Transform.Position;
        var to = own.Transform.Position;
        Transform.LocalEulerAngles = new Vector3(CalculateAngle(new Vector2(from.X, from.Y), new Vector2(to.X, to.Y)), -90f, 0f);
        VibrationManager.Instance?.Medium();
        AudioManager.Instance?.PlayMergeShot(1, true, true);
        var distance = Vector3.Distance(_gridController.Transform.Position, touched.Transform.Position);
        Transform.LocalScale = new Vector3(0.01f, 0.05f, distance * 0.5f);
        target.GetGem()!.SetGemState(GemStates.Clicked);
        target.TriggerObject();
        _triggerCounter++;
        RunRoutine(TriggerWait(_triggerCounter));
    }

    private sealed class RearmWaitRoutine(GridTrigger trigger, RoutinePool<RearmWaitRoutine> pool) : PooledRoutine<RearmWaitRoutine>(pool)
    {
        private int _counter;
        private int _step;

        public RearmWaitRoutine Begin(int triggerCounter)
        {
            _counter = triggerCounter;
            _step = 0;
            Current = null;
            return this;
        }

        public override bool MoveNext()
        {
            switch (_step++)
            {
                case 0:
                    trigger.triggerActive = false;
                    Current = RearmWait;
                    return true;
                case 1:
                    if (trigger._triggerCounter == _counter)
                    {
                        trigger.triggerActive = true;
                    }

                    Current = FullRearmWait;
                    return true;
                case 2:
                    trigger.triggerActive = true;
                    Current = null;
                    return false;
                default:
                    return false;
            }
        }
    }

    private static void CutBack(GridController target)
    {
        VibrationManager.Instance?.Medium();
        target.GetGem()!.SetGemState(GemStates.Normal);
        var selection = SelectionManager.Instance!;
        selection.RemoveChainFuseController(target, selection.chainFuseControllerList);
        AudioManager.Instance?.PlayMergeShot(1, false, true);
        target.GetCubeTransform().LocalScale = new Vector3(0.01f, 0.075f, 0.1f);
        target.ClickObject();
    }
}
