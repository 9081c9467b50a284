using System.Collections;
using GemFuse.Engine.Audio;
using GemFuse.Engine.Scenes;
using GemFuse.Engine.Timing;
using GemFuse.Engine.UI;
using GemFuse.Game.Feedback;
using GemFuse.Game.Levels;

namespace GemFuse.Game.Economy.Rewards;

/// <summary>
/// The win screen's button: bursts coins, reports the level completed, pays the level's reward one second later and
/// loads the next level one second after that. It works once per scene. The win screen settles the level as it opens
/// (paid, reported, advanced, as the level flow's pause handler does), so on it the button only plays its burst and
/// loads; the paying steps serve a win screen shown without that.
/// </summary>
public sealed class NextButton : Component, IPointerClickHandler
{
    public const int HapticPulses = 5;

    private static readonly WaitForSeconds Beat = new(1f);
    private static readonly WaitForSeconds HapticGap = new(0.05f);

    /// <summary>Played on the tap; the sound manager's clip when unset.</summary>
    public AudioClip? nextButtonCoins;

    /// <summary>Played as the reward is paid; the sound manager's clip when unset.</summary>
    public AudioClip? coins;

    public UiParticleEffect? coinParticle;

    private bool _isClicked;

    public void OnPointerClick()
    {
        if (_isClicked)
        {
            return;
        }

        _isClicked = true;
        var audio = AudioManager.Instance;
        audio?.PlayOneShot(nextButtonCoins ?? audio.nextButtonCoins, true);
        Bursts.Play(coinParticle);
        VibrationManager.Instance?.Light();
        if (!(ABManager.Instance?.isRemoveAdsOn ?? false) && LevelManager.Instance is { isGamePause: false } flow)
        {
            flow.LevelComplete();
        }

        RunRoutine(MoveToNextLevel());
    }

    private IEnumerator MoveToNextLevel()
    {
        yield return Beat;
        var flow = LevelManager.Instance;
        if (flow is not { isGamePause: true } && ScoreManager.Instance is { } wallet)
        {
            wallet.UpdateCoin(wallet.thisLevelReward);
        }

        if (flow is not null)
        {
            flow.isGainedThisLevelCoin = true;
        }

        var audio = AudioManager.Instance;
        audio?.PlayOneShot(coins ?? audio.coins, true);
        RunRoutine(PlayHaptic());
        yield return Beat;
        if (ScenesManager.Instance is { } scenes)
        {
            scenes.isRestarted = false;
        }

        flow?.GetNextLevel();
    }

    private static IEnumerator PlayHaptic()
    {
        for (var i = 0; i < HapticPulses; i++)
        {
            if (i > 0)
            {
                yield return HapticGap;
            }

            VibrationManager.Instance?.Light();
        }
    }
}
