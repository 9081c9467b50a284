namespace GemFuse.Engine.UI;

/// <summary>Which way an image's <see cref="Image.FillAmount"/> uncovers it.</summary>
public enum ImageFillMethod
{
    /// <summary>From the left edge to the right.</summary>
    Horizontal = 0,

    /// <summary>From the bottom edge up.</summary>
    Vertical = 1,
}
