using System.Globalization;
using System.Numerics;
using GemFuse.Engine.Mathematics;
using GemFuse.Engine.Scenes;
using GemFuse.Engine.Tweens;
using GemFuse.Engine.UI;
using GemFuse.Game.Board;
using GemFuse.Game.Board.Model;
using GemFuse.Game.Feedback;
using GemFuse.Game.Ui;

namespace GemFuse.Game.Levels;

/// <summary>One goal slot of the header: a gem picture, the count still to collect, a tick once met, an effect.</summary>
public sealed class GoalOption
{
    private static readonly Color FadedWhite = new(1f, 1f, 1f, 0.25f);

    public Sprite? targetSprite;
    public int count = 5;
    public GemModels gemModel;
    public GameObject? UIObject;
    public Image? spriteTargetImage;
    public Image? spriteCheckImage;
    public TextLabel? countText;
    public UiParticleEffect? effect;
    public bool active = true;

    // The count on show while it counts toward the new value.
    private double _shown;
    private TweenHandle _countTween;

    public void SetFirstOption()
    {
        UIObject?.SetActive(true);
        spriteCheckImage?.GameObject.SetActive(false);
        SetSpriteImage();
        SetCountValue();
    }

    public void SetUIObjectActive(bool isActive)
    {
        UIObject?.SetActive(isActive);
        spriteCheckImage?.GameObject.SetActive(false);
    }

    public void SetSpriteImage()
    {
        if (spriteTargetImage is not null)
        {
            spriteTargetImage.Sprite = targetSprite;
        }
    }

    public void SetCountValue()
    {
        if (countText is not null)
        {
            countText.Text = count.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Counts the label from <paramref name="prevValue"/> to <paramref name="targetValue"/> in 0.5 s.</summary>
    public void SetCountText(double prevValue, double targetValue)
    {
        if (countText is null)
        {
            return;
        }

        // A newer count writes the label after an older one in every frame, so the older one is never seen.
        _countTween.Kill();
        _shown = prevValue;
        _countTween = countText.Host.Tweens.To(this, static g => ((GoalOption)g!)._shown, static (g, v) => ((GoalOption)g!)._shown = v, targetValue, 0.5f)
            .SetTarget(countText)
            .OnUpdate(this, static g => ((GoalOption)g).ShowCount());
    }

    private void ShowCount()
    {
        if (countText is not null)
        {
            countText.Text = UIManager.MoneyNoDecimalBeforeThousand(_shown);
        }
    }

    public void AddCount(int addCount)
    {
        var prev = count;
        count = Math.Max(count - addCount, 0);
        SetCountText(prev, count);
    }

    public bool FinishCount() => count <= 0;

    public bool SameGemModel(GemModels model) => GoalRule.Counts(gemModel, model);

    /// <summary>The goal is met: the tick pops in, then the picture and the count fade.</summary>
    public void CloseObject()
    {
        active = false;
        if (spriteCheckImage is null)
        {
            Bursts.Play(effect);
            return;
        }

        var tick = spriteCheckImage.Transform;
        tick.LocalScale = Vector3.Zero;
        Bursts.Play(effect);
        spriteCheckImage.GameObject.SetActive(true);
        tick.TweenScale(1f, 0.25f).OnComplete(this, static g => ((GoalOption)g).FadeOut());
    }

    private void FadeOut()
    {
        spriteTargetImage?.TweenColor(FadedWhite, 0.25f).SetEase(Ease.InBack);
        if (countText is { } label)
        {
            label.TweenColor(FadedWhite, 0.25f).SetEase(Ease.InBack).OnComplete(label.GameObject, static o => ((GameObject)o).SetActive(false));
        }
    }

    /// <summary>After 0.5 s, slides the slot's parts to the horizontal anchor <paramref name="targetX"/>.</summary>
    public void DelayGoTransform(float targetX)
    {
        Slide(spriteTargetImage?.GetComponent<RectTransform>(), targetX);
        Slide(spriteCheckImage?.GetComponent<RectTransform>(), targetX);
        Slide(countText?.GetComponent<RectTransform>(), targetX);
        Slide(effect?.GetComponent<RectTransform>(), targetX);
    }

    private static void Slide(RectTransform? rect, float targetX) =>
        rect?.TweenAnchorPosX(targetX, 0.5f).SetEase(Ease.OutBack).SetDelay(0.5f);
}
