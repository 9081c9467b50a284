using GemFuse.Engine.Storage;

namespace GemFuse.Game.Ui.Settings;

/// <summary>
/// The player's comfort settings beside the sound and vibration switches: text size, reduced motion and the two
/// volumes. Each is a stored integer read where it is used, so a change shows at once; a stored value out of its range
/// reads as the nearest allowed one, and a missing one as the default.
/// </summary>
public static class PlayerPreferences
{
    public const string TextScaleKey = "textScale";
    public const string ReducedMotionKey = "reducedMotion";
    public const string EffectVolumeKey = "effectVolume";
    public const string InterfaceVolumeKey = "interfaceVolume";

    /// <summary>Text size in percent of the designed size.</summary>
    public const int MinTextScale = 100;
    public const int MaxTextScale = 200;
    public const int TextScaleStep = 25;

    /// <summary>Volumes in percent.</summary>
    public const int MaxVolume = 100;
    public const int VolumeStep = 10;

    public static int TextScalePercent(StoredSettings settings) => Read(settings, TextScaleKey, MinTextScale, MinTextScale, MaxTextScale);

    /// <summary>The factor every text and the buttons that hold it are drawn at: 1 to 2.</summary>
    public static float TextScale(StoredSettings settings) => TextScalePercent(settings) / 100f;

    /// <summary>Large movements (slides, shakes, bursts, fly-ins, pulses) give way to short fades or nothing.</summary>
    public static bool IsMotionReduced(StoredSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        return settings.GetInt(ReducedMotionKey, 0) == 1;
    }

    public static int EffectVolumePercent(StoredSettings settings) => Read(settings, EffectVolumeKey, MaxVolume, 0, MaxVolume);

    public static int InterfaceVolumePercent(StoredSettings settings) => Read(settings, InterfaceVolumeKey, MaxVolume, 0, MaxVolume);

    /// <summary>The board's sounds (link tones, fusions, the coin marker) as a gain of 0 to 1.</summary>
    public static float EffectVolume(StoredSettings settings) => EffectVolumePercent(settings) / 100f;

    /// <summary>The screens' sounds (the win screen, the payout, coins arriving) as a gain of 0 to 1.</summary>
    public static float InterfaceVolume(StoredSettings settings) => InterfaceVolumePercent(settings) / 100f;

    /// <summary>Stores <paramref name="percent"/> for <paramref name="key"/>, kept inside the setting's range.</summary>
    public static void StorePercent(StoredSettings settings, string key, int percent)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var (min, max) = RangeOf(key);
        settings.SetInt(key, Math.Clamp(percent, min, max));
    }

    /// <summary>The stored percent of <paramref name="key"/> (one of the text scale and volume keys).</summary>
    public static int Percent(StoredSettings settings, string key) => key switch
    {
        TextScaleKey => TextScalePercent(settings),
        EffectVolumeKey => EffectVolumePercent(settings),
        InterfaceVolumeKey => InterfaceVolumePercent(settings),
        _ => throw new ArgumentOutOfRangeException(nameof(key), key, "Not a percent setting."),
    };

    public static (int Min, int Max) RangeOf(string key) => key switch
    {
        TextScaleKey => (MinTextScale, MaxTextScale),
        EffectVolumeKey or InterfaceVolumeKey => (0, MaxVolume),
        _ => throw new ArgumentOutOfRangeException(nameof(key), key, "Not a percent setting."),
    };

    public static int StepOf(string key) => key == TextScaleKey ? TextScaleStep : VolumeStep;

    private static int Read(StoredSettings settings, string key, int defaultValue, int min, int max)
    {
        ArgumentNullException.ThrowIfNull(settings);
        return Math.Clamp(settings.GetInt(key, defaultValue), min, max);
    }
}
