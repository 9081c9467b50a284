using GemFuse.Engine.Rendering;

namespace GemFuse.Engine.Raylib;

/// <summary>
/// Decides, frame by frame, whether a frame must be drawn: when its digest differs from the one drawn last, when it
/// is marked moving, when a draw is asked for, or when the picture has stood for <see cref="RefreshFrames"/> frames
/// (a window that lost its picture gets it back). Only a frame whose digest changed may be drawn in part; the others
/// are drawn whole (<see cref="Whole"/>).
/// </summary>
internal sealed class UnchangedFrames
{
    private ulong _drawnDigest = FrameFingerprint.Moving;
    private int _framesSinceDrawn;

    /// <summary>Frames after which an unchanged picture is drawn again all the same.</summary>
    public int RefreshFrames { get; init; } = 60;

    /// <summary>The frame <see cref="MustDraw"/> last let through must be drawn whole: the first, one asked for,
    /// one that moves, or a refresh.</summary>
    public bool Whole { get; private set; } = true;

    /// <summary>The frame <see cref="MustDraw"/> last let through shows the picture that stood: it refreshes it.</summary>
    public bool Refresh { get; private set; }

    /// <summary>True when the frame of <paramref name="digest"/> must be drawn; the frame is then taken as the one on
    /// screen.</summary>
    public bool MustDraw(ulong digest, bool asked)
    {
        var unchanged = digest != FrameFingerprint.Moving && digest == _drawnDigest;
        if (unchanged && !asked && ++_framesSinceDrawn < RefreshFrames)
        {
            return false;
        }

        Refresh = unchanged && !asked;
        Whole = unchanged || asked || _drawnDigest == FrameFingerprint.Moving || digest == FrameFingerprint.Moving;
        _drawnDigest = digest;
        _framesSinceDrawn = 0;
        return true;
    }
}
