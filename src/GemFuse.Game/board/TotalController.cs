using System.Globalization;
using System.Numerics;
using GemFuse.Engine;
using GemFuse.Engine.Scenes;
using GemFuse.Engine.Tweens;
using GemFuse.Engine.UI;
using GemFuse.Game.Board.Model;
using GemFuse.Game.Ui.Settings;

namespace GemFuse.Game.Board;

/// <summary>
/// The tally of the collector: every gem that entered and has not fused away. At the capacity (<see cref="CollectorRule"/>)
/// input pauses and the collector slides out, is cleared, and an empty one slides in.
/// </summary>
public sealed class TotalController : Component
{
    /// <summary>The live TotalController of the game running on this thread, or none.</summary>
    public static TotalController? Instance => GameHost.Current?.Instances.Find<TotalController>();

    public int maxValue = CollectorRule.Capacity;
    public Transform parentTransform = null!;
    public List<Gem> allGem = new(32);
    public TextLabel? text;
    public float totalReward;
    public bool newObjectActive;
    public bool dontMove;
    public GameObject? AddCoinObject;
    public TextLabel? AddCoinText;

    private int _scheduledEmptyings;

    /// <summary>An emptying is waiting for its call or running: the collector may be away, so input stays off.</summary>
    public bool IsEmptying => newObjectActive || _scheduledEmptyings > 0;

    private readonly string?[] _tallyTexts = new string?[64];
    private int _tallyCapacity = -1;
    private Action? _newObject;

    public void MakeSingleton()
    {
        if (Exists(Host.Instances.Find<TotalController>()))
        {
            Destroy(GameObject);
            return;
        }

        Host.Instances.Set(this);
    }

    public void AddGem(Gem newGem)
    {
        if (allGem.Contains(newGem))
        {
            return;
        }

        allGem.Add(newGem);
        SetText();
        if (CollectorRule.IsFull(allGem.Count, maxValue) && !dontMove)
        {
            SelectionManager.Instance?.TakeHold(InputHolds.CollectorEmptying);
            _scheduledEmptyings++;
            Invoke(_newObject ??= NewObject, 1.5f);
        }
    }

    /// <summary>"count / capacity", each made once: the tally changes with every gem.</summary>
    private string TallyText(int count)
    {
        if (_tallyCapacity != maxValue || count < 0 || count >= _tallyTexts.Length)
        {
            if (_tallyCapacity != maxValue)
            {
                Array.Clear(_tallyTexts);
                _tallyCapacity = maxValue;
            }

            if (count < 0 || count >= _tallyTexts.Length)
            {
                return string.Create(CultureInfo.InvariantCulture, $"{count} / {maxValue}");
            }
        }

        return _tallyTexts[count] ??= string.Create(CultureInfo.InvariantCulture, $"{count} / {maxValue}");
    }

    /// <summary>Makes the texts of every count the collector can show now, so that play makes none.</summary>
    private void PrepareTallyTexts()
    {
        for (var count = Math.Min(maxValue + 1, _tallyTexts.Length - 1); count >= 0; count--)
        {
            TallyText(count);
        }
    }

    public void RemoveGem(Gem removeGem)
    {
        if (allGem.Remove(removeGem))
        {
            SetText();
        }
    }

    public void SetText()
    {
        if (text is not null)
        {
            text.Text = TallyText(allGem.Count);
        }
    }

    /// <summary>The emptying: out to the left, cleared, in from the right; about 1 s after the 1.5 s wait.</summary>
    public void NewObject()
    {
        _scheduledEmptyings = Math.Max(0, _scheduledEmptyings - 1);
        if (newObjectActive || dontMove || CollectorRule.CancelsEmptying(allGem.Count))
        {
            // Another emptying keeps the hold until it ends; letting go here would let a player chain mid-slide.
            if (!IsEmptying)
            {
                SelectionManager.Instance?.LetGo(InputHolds.CollectorEmptying);
            }

            return;
        }

        newObjectActive = true;
        foreach (var gem in allGem)
        {
            gem._collider.Enabled = false;
            gem._rigidbody.IsKinematic = true;
            gem.Transform.SetParent(Transform, worldPositionStays: true);
        }

        // Reduced motion: the collector stays and is cleared in place, on the same times.
        var outX = PlayerPreferences.IsMotionReduced(Settings) ? parentTransform.LocalPosition.X : -10f;
        parentTransform.TweenLocalMoveX(outX, 0.5f).SetEase(Ease.Linear).OnComplete(this, static c => ((TotalController)c).ComeBackEmpty());
    }

    private void ComeBackEmpty()
    {
        ClearObject();
        if (!PlayerPreferences.IsMotionReduced(Settings))
        {
            parentTransform.LocalPosition = new Vector3(10f, -0.6f, 0f);
        }

        parentTransform.TweenLocalMoveX(0f, 0.5f).SetEase(Ease.Linear).OnComplete(this, static c => ((TotalController)c).EndEmptying());
    }

    private void EndEmptying()
    {
        newObjectActive = false;
        if (!IsEmptying)
        {
            SelectionManager.Instance?.LetGo(InputHolds.CollectorEmptying);
        }
    }

    public void ClearObject()
    {
        foreach (var gem in allGem)
        {
            // A gem halfway through its fusion or its clearing ends that first; a fusion gives it back then.
            if (gem.GetGameStates() == GemStates.Finish || (FusionRule.IsCleared(gem.GetGemModel()) && gem.GameObject.ActiveSelf))
            {
                gem.GameObject.SetActive(false);
            }
            else
            {
                gem.ReturnToPool();
            }
        }

        allGem.Clear();
        SetText();
    }

    public void AnimationCoin()
    {
        if (AddCoinObject is not null)
        {
            var coin = AddCoinObject.Transform;
            coin.LocalScale = Vector3.Zero;
            coin.TweenScale(new Vector3(0.12f), 0.5f).SetEase(Ease.OutBack).OnComplete(coin, static c =>
                ((Transform)c).TweenScale(Vector3.Zero, 0.5f).SetEase(Ease.InBack).SetDelay(0.5f));
        }

        if (AddCoinText is not null)
        {
            AddCoinText.Text = "+" + totalReward.ToString(CultureInfo.InvariantCulture);
        }

        totalReward = 0f;
    }

    protected override void Awake() => MakeSingleton();

    protected override void Start() => PrepareTallyTexts();
}
