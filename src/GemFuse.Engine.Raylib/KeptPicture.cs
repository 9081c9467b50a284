using Raylib_cs;

namespace GemFuse.Engine.Raylib;

/// <summary>
/// Whether the window's back buffer still holds the picture presented last, so that a frame may be drawn in part over
/// it. Some drivers keep it (Mesa's software rasterizers copy it to the window and leave it as it was); after a swap
/// on others it holds an older picture or nothing defined. So a drawn frame leaves a mark in the two lowest bits of
/// each colour of the bottom-left pixel (at most 3 in 255 off its colour), and a frame that would be drawn in part
/// first reads the mark back: a missing mark has the frame drawn whole. Until a mark has once come back, only frames
/// whose picture is wanted again (ones that could have been drawn in part, refreshes) are marked, so a driver that
/// keeps nothing costs a few reads of one pixel; after
/// <see cref="MaxMisses"/> missing marks nothing is drawn in part for the rest of the run. Main thread only, between
/// raylib's BeginDrawing and EndDrawing.
/// </summary>
internal sealed unsafe class KeptPicture
{
    public const int MaxMisses = 3;

    /// <summary>Marks run from 1 to this and round again; 0 is no mark.</summary>
    private const int MarkCount = 63;

    private int _mark;
    private byte _red;
    private byte _green;
    private byte _blue;
    private int _misses;
    private bool _confirmed;

    /// <summary>Drawing in part is off for the run: the back buffer was found not to keep its picture.</summary>
    public bool Off => _misses >= MaxMisses;

    /// <summary>True when the back buffer holds the picture presented last, its mark read back.</summary>
    public bool Holds()
    {
        if (Off || _mark == 0)
        {
            return false;
        }

        ReadCorner(out var red, out var green, out var blue);
        if (red == _red && green == _green && blue == _blue)
        {
            _confirmed = true;
            return true;
        }

        _mark = 0;
        _misses++;
        return false;
    }

    /// <summary>Leaves the next mark on the frame just drawn, before it is presented; <paramref name="wanted"/>: its
    /// picture is wanted again, as the next frame could be drawn in part over it or refresh it. Unless the frame drew
    /// over the corner (<paramref name="cornerDrawn"/>) the corner still holds the last mark, and is not read again.</summary>
    public void Mark(bool wanted, bool cornerDrawn)
    {
        if (Off || !(wanted || _confirmed))
        {
            _mark = 0;
            return;
        }

        byte red = _red, green = _green, blue = _blue;
        if (cornerDrawn || _mark == 0)
        {
            Rlgl.DrawRenderBatchActive();
            ReadCorner(out red, out green, out blue);
        }

        _mark = (_mark % MarkCount) + 1;
        _red = (byte)((red & 0xFC) | (_mark & 3));
        _green = (byte)((green & 0xFC) | ((_mark >> 2) & 3));
        _blue = (byte)((blue & 0xFC) | ((_mark >> 4) & 3));
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(0, 0, 1, 1);
        Rlgl.ClearColor(_red, _green, _blue, 255);
        Rlgl.ClearScreenBuffers();
        Rlgl.DisableScissorTest();
    }

    private static void ReadCorner(out byte red, out byte green, out byte blue)
    {
        var pixel = Rlgl.ReadScreenPixels(1, 1);
        red = pixel[0];
        green = pixel[1];
        blue = pixel[2];
        Raylib_cs.Raylib.MemFree(pixel);
    }
}
