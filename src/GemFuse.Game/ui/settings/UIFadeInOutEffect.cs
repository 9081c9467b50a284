using GemFuse.Engine.Scenes;
using GemFuse.Engine.Tweens;
using GemFuse.Engine.UI;

namespace GemFuse.Game.Ui.Settings;

/// <summary>An endless fade pulse of a widget and its children, between full alpha and <see cref="fadeValeu"/>.</summary>
public sealed class UIFadeInOutEffect : Component
{
    public float fadeValeu = 0.4f;
    public float fadeTime = 0.6f;
    public RectTransform? myRectTransform;

    private CanvasGroup? _group;

    protected override void Start()
    {
        myRectTransform = GetComponent<RectTransform>();
        // A group fades the picture and the widgets under it together.
        _group = GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();
        FadeOut();
    }

    private void FadeOut() => _group?.TweenFade(fadeValeu, fadeTime).SetEase(Ease.Linear).OnComplete(FadeIn);

    private void FadeIn() => _group?.TweenFade(1f, fadeTime).SetEase(Ease.Linear).OnComplete(FadeOut);
}
