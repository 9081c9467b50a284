using GemFuse.Engine.Rendering;
using GemFuse.Engine.Scenes;
using GemFuse.Game.Levels;

namespace GemFuse.Game.Scenes;

/// <summary>Once the tutorial runs, the board keeps clear of its band at the bottom of the window, for the rest of the
/// level: letting the board grow back when the tutorial ends would move every gem under the player's finger.</summary>
public sealed class TutorialBand : Component
{
    private bool _applied;

    protected override void LateUpdate()
    {
        if (_applied || LevelManager.Instance is not { isPlayingTutorial: true })
        {
            return;
        }

        _applied = true;
        Camera.FindMain(Host)?.GetComponent<CameraFraming>()?.KeepClearOfBottom(TutorialTemplates.BandHeight);
    }
}
