using System.Collections;
using GemFuse.Engine;
using GemFuse.Engine.Scenes;
using GemFuse.Engine.Timing;
using GemFuse.Game.Levels;

namespace GemFuse.Game.Feedback;

/// <summary>
/// The one entry point for haptic feedback. A desktop has no vibration motor, so the hooks return at once; they are
/// where device calls belong.
/// </summary>
public sealed class VibrationManager : Component
{
    private static readonly WaitForSeconds HapticGap = new(0.07f);

    /// <summary>The live VibrationManager of the game running on this thread, or none.</summary>
    public static VibrationManager? Instance => GameHost.Current?.Instances.Find<VibrationManager>();

    private float intensity;
    private float sharpness;
    private int _hapticValue;

    public float Intensity => intensity;

    public float Sharpness => sharpness;

    public void Light()
    {
    }

    public void Medium()
    {
    }

    public IEnumerator Medium(float time)
    {
        _ = time;
        yield break;
    }

    public void PlayContinuousHaptic(float duration) => _ = duration;

    public IEnumerator PlayHaptic(int count)
    {
        for (var i = 0; i < count; i++)
        {
            yield return HapticGap;
        }
    }

    public void GetHapticValueABManager() => _hapticValue = ABManager.Instance?.hapticMergeValue ?? 0;

    /// <summary>The style for the tuned merge value; 7 and 8 map to soft and rigid, the reverse of the styles' numbering.</summary>
    public HapticTypes GetHapticType() => _hapticValue switch
    {
        0 => HapticTypes.Selection,
        1 => HapticTypes.Success,
        2 => HapticTypes.Warning,
        3 => HapticTypes.Failure,
        4 => HapticTypes.LightImpact,
        5 => HapticTypes.MediumImpact,
        6 => HapticTypes.HeavyImpact,
        7 => HapticTypes.SoftImpact,
        8 => HapticTypes.RigidImpact,
        _ => HapticTypes.LightImpact,
    };

    protected override void Awake()
    {
        if (Exists(Host.Instances.Find<VibrationManager>()))
        {
            Destroy(GameObject);
            return;
        }

        Host.Instances.Set(this);
    }

    protected override void Start()
    {
        if (ABManager.Instance is { } tuning)
        {
            intensity = tuning.continuousHapticIntensity;
            sharpness = tuning.continuousHapticSharpness;
        }
    }
}
