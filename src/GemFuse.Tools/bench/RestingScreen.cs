namespace GemFuse.Tools.Bench;

/// <summary>A screen a player may leave open while doing something else; <see cref="RestingScreens"/> brings each up
/// as play would.</summary>
public enum RestingScreen
{
    /// <summary>A board with input off, as while a move resolves: nothing on it moves.</summary>
    StillBoard,

    /// <summary>A board the player left alone past the hint's delay: a group of gems pulses.</summary>
    HintPulse,

    /// <summary>The first level's tutorial waiting for its first chain: the hand pulses.</summary>
    TutorialHand,

    /// <summary>The loading scene's bar, filling.</summary>
    LoadingBar,

    /// <summary>The home screen on its play page: the path of the coming levels and the play button.</summary>
    Home,

    /// <summary>The home screen's heart store.</summary>
    HomeStore,

    /// <summary>The home screen's settings page.</summary>
    HomeSettings,

    /// <summary>The settings menu over the board.</summary>
    SettingsMenu,

    /// <summary>The how-to-play menu over the board.</summary>
    HowToPlay,

    /// <summary>The boss popup at the start of a boss level.</summary>
    BossPopup,

    /// <summary>The tab that says hearts are lacking, with the time to the next one.</summary>
    NoHearts,

    /// <summary>The win screen, once its confetti has fallen.</summary>
    WinScreen,

    /// <summary>The lose screen's offer of more moves.</summary>
    LoseScreen,
}
