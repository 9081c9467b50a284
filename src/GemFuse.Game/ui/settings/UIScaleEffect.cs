using System.Numerics;
using GemFuse.Engine.Scenes;
using GemFuse.Engine.Tweens;

namespace GemFuse.Game.Ui.Settings;

/// <summary>An endless scale pulse between <see cref="minScale"/> and <see cref="maxScale"/>, an idle animation shown at
/// the ambient rate; the first half starts from the widget's own scale. Disabling the component stops the pulse and
/// puts the scene scale back, so it can stand for an idle animation that runs only while something holds.</summary>
public sealed class UIScaleEffect : Component
{
    public float scaleSpeedTime = 0.5f;
    public float maxScale = 1.06f;
    public float minScale = 0.96f;
    public Vector3 maxVector3;
    public Vector3 minVector3;

    private Vector3 _sceneScale;
    private bool _started;

    protected override void Start()
    {
        maxVector3 = new Vector3(maxScale);
        minVector3 = new Vector3(minScale);
        _sceneScale = Transform.LocalScale;
        _started = true;
        Pulse();
    }

    protected override void OnEnable()
    {
        if (_started)
        {
            Pulse();
        }
    }

    protected override void OnDisable()
    {
        if (!_started || !GameObject.IsAlive)
        {
            return;
        }

        Host.Tweens.Kill(Transform);
        Transform.LocalScale = _sceneScale;
    }

    /// <summary>Down from the widget's own scale, then up and down without end in one looping timeline, which never
    /// completes, so that the pulse changes the picture only at the ambient steps.</summary>
    private void Pulse()
    {
        if (IsActiveAndEnabled)
        {
            Transform.TweenScale(minVector3, scaleSpeedTime).SetEase(Ease.Linear).SetAmbient()
                .OnComplete(this, static effect => ((UIScaleEffect)effect).Loop());
        }
    }

    private void Loop()
    {
        if (IsActiveAndEnabled)
        {
            Host.Tweens.Sequence()
                .Append(Transform.TweenScale(maxVector3, scaleSpeedTime).SetEase(Ease.Linear))
                .Append(Transform.TweenScale(minVector3, scaleSpeedTime).SetEase(Ease.Linear))
                .SetTarget(Transform)
                .SetLoops(-1)
                .SetAmbient();
        }
    }
}
