using GemFuse.Engine.Scenes;
using GemFuse.Engine.Tweens;
using GemFuse.Engine.UI;
using GemFuse.Game.Levels;

namespace GemFuse.Game.Ui.Settings;

/// <summary>
/// The loading scene's bar: it fills over the tuned loading time, then the stored level loads. The scene therefore
/// lasts that long whatever the real loading takes; a bar that starts full still waits the whole time.
/// </summary>
public sealed class LoadingSlider : Component
{
    public Slider? slider;
    public TextLabel? sliderText;

    protected override void Start()
    {
        var duration = ABManager.Instance?.loadingSceneDelayTime ?? 0f;
        if (slider is null)
        {
            Invoke(LoadLevel, duration);
            return;
        }

        slider.TweenValue(1f, duration).OnComplete(LoadLevel);
    }

    private static void LoadLevel() => ScenesManager.Instance?.LoadScene();
}
