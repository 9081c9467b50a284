using GemFuse.Engine.Scenes;

namespace GemFuse.Engine.Rendering;

/// <summary>One thing a frame shows that can change on its own, a mesh drawn, an outline or an element of a screen
/// canvas, with the digest of how it looks (<see cref="FrameFingerprint.Pieces"/>).</summary>
public readonly record struct FramePiece(Component Source, ulong Digest);
