using GemFuse.Engine.Rendering;
using GemFuse.Engine.UI;
using GemFuse.Game.Ui.Settings;

namespace GemFuse.Game.Feedback;

/// <summary>Starts sparks, confetti and bursts, unless the player asked for reduced motion: then nothing flies, and
/// what the burst marks (a count, a fusion, a win) shows by itself.</summary>
public static class Bursts
{
    public static void Play(ParticleEffect? effect)
    {
        if (effect is null)
        {
            return;
        }

        // A burst in the scene takes its seed from the game's random source as it starts, so a hidden one still
        // starts: a seed then plays the same board with either setting.
        effect.Play();
        if (PlayerPreferences.IsMotionReduced(effect.Host.Settings))
        {
            effect.Stop();
        }
    }

    public static void Play(UiParticleEffect? effect)
    {
        if (effect is not null && !PlayerPreferences.IsMotionReduced(effect.Host.Settings))
        {
            effect.Play();
        }
    }
}
