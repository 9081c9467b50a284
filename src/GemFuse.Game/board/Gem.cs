using System.Numerics;
using GemFuse.Engine.Mathematics;
using GemFuse.Engine.Physics;
using GemFuse.Engine.Rendering;
using GemFuse.Engine.Scenes;
using GemFuse.Engine.Tweens;
using GemFuse.Game.Board.Model;
using GemFuse.Game.Economy;
using GemFuse.Game.Feedback;
using GemFuse.Game.Levels;

namespace GemFuse.Game.Board;

/// <summary>
/// One gem: its state, its selection look, the jump from the board into the collector, the physics switches, the
/// fusion of two loose gems of one model, and the clearing of a new top-model gem into coins.
/// </summary>
public sealed class Gem : Component, ICollisionEnterHandler
{
    public GemStates _gemState;
    public GemModels _gemModel;
    public Rigidbody _rigidbody = null!;
    public Collider _collider = null!;
    public GridController? _gridController;
    public float _mergeMoveSpeed = 0.1f;
    public float _outlineSpeed = 0.2f;
    public int _goldValue;
    public Color _objectColor;
    public ParticleEffect? clickEffect;
    public ParticleEffect? mergeEffect;
    public Outline? _outlinable;
    public TweenHandle outlineSequence;
    public TweenHandle punchSequence;
    public bool triggerActive = true;
    public float mergeUpScaleValue = 0.0325f;

    // The outline's colour while it animates, and the fusion's pending part: state the tweens' callbacks read, so
    // that they need no closures.
    private Color _outlineColour;
    private bool _addsFusedGem;

    // How a copy leaves its template, so that one back from play can be made like it again; and whether it waits in
    // its pool now, so that it goes back once.
    private Vector3 _restScale;
    private int _restLayer;
    private bool _inPool;

    public GemModels GetGemModel() => _gemModel;

    public Color GetObjectColor() => _objectColor;

    public GemStates GetGameStates() => _gemState;

    public void SetGameStates(GemStates gemState) => _gemState = gemState;

    public void SetGemState(GemStates newGameState) => _gemState = newGameState;

    public GridController? GetGridController() => _gridController;

    public void SetGridController(GridController? gridController) => _gridController = gridController;

    public void ActiveRigidbody() => _rigidbody.IsKinematic = false;

    /// <summary>Takes a gem that has left play (fused away, cleared, emptied out, replaced) off the scene and back into
    /// its pool, as its template made it: the next gem of its model is this one, not a new copy.</summary>
    public void ReturnToPool()
    {
        if (_inPool)
        {
            return;
        }

        punchSequence.Kill();
        outlineSequence.Kill();
        Host.Tweens.Kill(Transform);
        GameObject.SetActive(false);
        _inPool = true;
        _gemState = GemStates.Normal;
        _gridController = null;
        _addsFusedGem = false;
        triggerActive = true;
        GameObject.Layer = _restLayer;
        Transform.LocalScale = _restScale;
        Transform.LocalRotation = Quaternion.Identity;
        _rigidbody.IsKinematic = true;
        _collider.Enabled = true;
        _collider.IsTrigger = false;
        if (_outlinable is not null)
        {
            _outlinable.Enabled = true;
            _outlinable.FrontColor = Color.Black;
            _outlinable.FrontDilateShift = 1f;
        }

        PoolManager.Instance?.ReturnObject(GridManager.GemTag((int)_gemModel), GameObject);
    }

    /// <summary>Takes the gem's scale and layer now as those it has when it waits in its pool; for the template.</summary>
    public void RememberRestState()
    {
        _restScale = Transform.LocalScale;
        _restLayer = GameObject.Layer;
    }

    protected override void OnEnable() => _inPool = false;

    public void SetActiveKinematic(bool active, bool addForceActive)
    {
        _rigidbody.IsKinematic = active;
        if (addForceActive)
        {
            // Down hard, with a little scatter, so gems drop into the collector instead of floating at the intake.
            var push = new Vector3(Random.Range(1f, 20f), -200f + Random.Range(1f, 20f), Random.Range(1, 20));
            _rigidbody.AddForce(push, ForceMode.Force);
        }
    }

    public void SetActiveColliderisTrigger(bool active) => _collider.IsTrigger = active;

    public void SetColliderEnable(bool active) => _collider.Enabled = active;

    /// <summary>Starts the selected look (a looping scale punch) or returns the gem to its rest size; an
    /// <paramref name="ambient"/> punch (the move hint's, while the player is away) is shown at the ambient rate.</summary>
    public void PunchEffect(bool active, bool effectActive, float scaleUpValue, bool ambient = false)
    {
        punchSequence.Kill();
        var sequence = Host.Tweens.Sequence();
        punchSequence = sequence;
        if (active)
        {
            var b = _gemModel == GemModels.Model1 ? 0.48f : 0.51f;
            Transform.LocalScale = new Vector3(b);
            if (effectActive)
            {
                Bursts.Play(clickEffect);
            }

            sequence.Append(Transform.TweenPunchScale(new Vector3(scaleUpValue), 0.5f, 1, 1f)).SetLoops(-1);
            if (ambient)
            {
                sequence.SetAmbient();
            }
        }
        else
        {
            sequence.Append(Transform.TweenScale(new Vector3(0.51f), 0.2f));
        }
    }

    /// <summary>Animates the outline in (wider, toward the gem's colour) or out (toward black).</summary>
    public void SetOutlinable(bool active)
    {
        outlineSequence.Kill();
        var sequence = Host.Tweens.Sequence();
        outlineSequence = sequence;
        if (_outlinable is null)
        {
            return;
        }

        var outline = _outlinable;
        Color from, to;
        if (active)
        {
            outline.FrontDilateShift = 1.5f;
            (from, to) = (Color.Black, _objectColor);
        }
        else
        {
            outline.FrontDilateShift = 1f;
            (from, to) = (_objectColor, Color.Black);
        }

        _outlineColour = from;
        outline.FrontColor = from;
        sequence.Append(Host.Tweens.To(this, static g => ((Gem)g!)._outlineColour, static (g, c) => ((Gem)g!)._outlineColour = c, to, _outlineSpeed)
            .SetEase(Ease.Linear)
            .OnUpdate(this, static g => ((Gem)g).ShowOutlineColour()));
    }

    private void ShowOutlineColour()
    {
        if (_outlinable is not null)
        {
            _outlinable.FrontColor = _outlineColour;
        }
    }

    public void SetOutlineblaOption()
    {
        if (_outlinable is not null)
        {
            _outlinable.FrontDilateShift = 0f;
            _outlinable.FrontColor = _objectColor;
        }
    }

    public void SetActiveOutlinable(bool active)
    {
        if (_outlinable is not null)
        {
            _outlinable.Enabled = active;
        }
    }

    public void AddGold(int gold) => GridManager.Instance?.AddGold(gold);

    /// <summary>The jump from the board into the collector; at its end the gem is a free body pushed down.</summary>
    public void MovePositionZ()
    {
        var p = Transform.Position;
        var target = new Vector3(p.X >= 8f ? 8f : p.X <= 5f ? 5f : p.X, MathF.Max(p.Y - 2f, 6.5f), 4.5f);
        Transform.TweenRotate(new Vector3(0f, 0f, Random.Range(-150f, 150f)), 0.6f).SetEase(Ease.InCubic);
        Transform.TweenJump(target, 1.5f, 1, 0.6f).SetEase(Ease.Linear).OnComplete(this, static g => ((Gem)g).Land());
        var c = _gemModel == GemModels.Model1 ? 0.41f : 0.51f;
        Transform.TweenScale(new Vector3(c + (mergeUpScaleValue * (int)_gemModel)), 0.2f);
    }

    /// <summary>The end of the jump: a free body, pushed down.</summary>
    private void Land()
    {
        SetActiveKinematic(false, true);
        _collider.IsTrigger = false;
        AddGold(_goldValue);
    }

    public void OnCollisionEnter(Collision collision)
    {
        if (!triggerActive || _gemState != GemStates.RigidbodyActive)
        {
            return;
        }

        if (collision.GameObject.GetComponent<Gem>() is not { } other || other._gemState != GemStates.RigidbodyActive ||
            other._gemModel != _gemModel || !other.triggerActive || !FusionRule.Fuses(_gemModel))
        {
            return;
        }

        triggerActive = false;
        other.triggerActive = false;
        AudioManager.Instance?.PlayOneShot(AudioManager.Instance.unlock, true);
        _gemState = GemStates.Finish;
        other._gemState = GemStates.Finish;
        _rigidbody.IsKinematic = true;
        other._rigidbody.IsKinematic = true;
        var here = Transform.Position;
        var midpoint = here + ((other.Transform.Position - here) * 0.5f);
        MergeProcess(midpoint, true);
        other.MergeProcess(midpoint, false);
    }

    /// <summary>One partner's half of a fusion: glide to the midpoint, shrink away, and (for the first partner) make
    /// the gem of the next model there.</summary>
    public void MergeProcess(Vector3 targetPosition, bool addNewGem)
    {
        AddGold(-_goldValue);
        _addsFusedGem = addNewGem;
        Transform.TweenMove(targetPosition, _mergeMoveSpeed).SetEase(Ease.Linear).OnComplete(this, static g => ((Gem)g).ShrinkAway());
    }

    private void ShrinkAway() =>
        Transform.TweenScale(Vector3.Zero, _mergeMoveSpeed).SetEase(Ease.InBack).OnComplete(this, static g => ((Gem)g).EndFusion());

    private void EndFusion()
    {
        TotalController.Instance?.RemoveGem(this);
        _collider.Enabled = false;
        if (_addsFusedGem)
        {
            CreateFusedGem();
        }

        ReturnToPool();
    }

    /// <summary>Clears a newly made top-model gem: a coin pops out, the gem shrinks away and pays eight coins.</summary>
    public void CloseWhiteGem()
    {
        if (!FusionRule.IsCleared(_gemModel))
        {
            return;
        }

        var p = Transform.Position;
        if (PoolManager.Instance?.GetPoolObject("addCoin", new Vector3(p.X - 0.5f, p.Y + 0.5f, p.Z + 1f), Quaternion.Identity, false, 1f) is { } coin)
        {
            coin.SetActive(true);
            var handedScale = coin.Transform.LocalScale;
            coin.Transform.TweenMoveY(p.Y + 1.5f, 0.5f);
            coin.Transform.LocalScale = Vector3.Zero;
            coin.Transform.TweenScale(handedScale, 0.5f).SetEase(Ease.OutBack).OnComplete(coin.Transform, static c =>
                ((Transform)c).TweenScale(Vector3.Zero, 0.4f).SetDelay(0.5f));
        }

        Transform.TweenScale(Vector3.Zero, 1f).SetEase(Ease.Linear).SetDelay(0.5f).OnComplete(this, static g => ((Gem)g).PayCoins());
    }

    private void PayCoins()
    {
        ScoreManager.Instance?.UpdateCoin(8);

        // It still counts in the collector until the collector empties, and goes back to its pool then.
        GameObject.SetActive(false);
    }

    private void CreateFusedGem()
    {
        var next = (int)FusionRule.FusedModel(_gemModel);
        var obj = PoolManager.Instance?.GetPoolObject(GridManager.GemTag(next), Transform.Position, Transform.Rotation, false, 1f);
        if (obj?.GetComponent<Gem>() is not { } gem)
        {
            return;
        }

        var handedScale = obj.Transform.LocalScale;
        obj.Transform.LocalScale = new Vector3(0.1f);
        obj.Transform.TweenScale(handedScale + (Vector3.One * mergeUpScaleValue * next), 2f * _mergeMoveSpeed)
            .OnComplete(gem, static g => ((Gem)g).CloseWhiteGem());
        gem._rigidbody.IsKinematic = false;
        gem._gemState = GemStates.RigidbodyActive;
        gem.AddGold(gem._goldValue);
        obj.SetActive(true);
        Bursts.Play(gem.mergeEffect);
        TotalController.Instance?.AddGem(gem);
        LevelHelper.Instance?.CheckModel((GemModels)next, 1);
    }
}
