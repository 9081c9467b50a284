using GemFuse.Engine.Rendering;
using Raylib_cs;

namespace GemFuse.Engine.Raylib;

/// <summary>
/// The scissor box of a frame drawn in part, and the boxes the frame draws inside (the shadow plane's bounds, a mesh
/// picture's depth), which keep within it. Every change of box first sends what is batched, which was meant for the
/// box before. Main thread only.
/// </summary>
internal sealed class FrameClip
{
    private PixelRect _frame;
    private bool _partial;

    /// <summary>Starts a frame that draws inside <paramref name="damage"/> only, or, with none, everywhere.</summary>
    public void BeginFrame(PixelRect? damage)
    {
        _partial = damage is not null;
        _frame = damage ?? PixelRect.Empty;
        if (_partial)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableScissorTest();
            Scissor(_frame);
        }
    }

    public void EndFrame()
    {
        if (_partial)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableScissorTest();
            _partial = false;
        }
    }

    /// <summary>Keeps the next draws inside <paramref name="box"/> as well, until <see cref="Pop"/>.</summary>
    public void Push(PixelRect box)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        Scissor(_partial ? box.Intersect(_frame) : box);
    }

    public void Pop()
    {
        Rlgl.DrawRenderBatchActive();
        if (_partial)
        {
            Scissor(_frame);
        }
        else
        {
            Rlgl.DisableScissorTest();
        }
    }

    private static void Scissor(PixelRect box) => Rlgl.Scissor(box.X, box.Y, Math.Max(0, box.Width), Math.Max(0, box.Height));
}
