namespace GemFuse.Game.Ui.Panels;

/// <summary>How a panel or popup enters and leaves the screen.</summary>
public enum AnimationType
{
    /// <summary>Fades in and out in place.</summary>
    alpha = 0,

    /// <summary>Leaves by sliding up (along the vertical axis), despite the name.</summary>
    horizontal = 1,

    /// <summary>Leaves by sliding right (along the horizontal axis), despite the name.</summary>
    vertical = 2,

    /// <summary>Grows in from nothing and shrinks back to nothing, fading.</summary>
    popup = 3,

    /// <summary>Grows in like a popup; shrinks to half its size while fading out.</summary>
    popupAlert = 4,
}
