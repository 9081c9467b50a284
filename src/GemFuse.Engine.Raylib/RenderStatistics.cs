namespace GemFuse.Engine.Raylib;

/// <summary>
/// What a window measured while it ran: the draw calls and vertices of each frame, the bytes the draw path allocated,
/// the frame times and how long the first picture took. Filled on the window's thread; read it there (from a
/// component) or after <see cref="RaylibWindow.Run"/> returns. Draw calls count each mesh and each batch of shapes
/// or text the renderer flushes; batched shapes and letters count the vertices raylib builds for them.
/// </summary>
public sealed class RenderStatistics
{
    /// <summary>How many of the latest frame times are kept for <see cref="FrameMilliseconds"/>.</summary>
    public const int KeptFrames = 2048;

    private readonly double[] _frameMilliseconds = new double[KeptFrames];
    private int _keptCount;
    private int _next;
    private long _framesBeforePlay;

    /// <summary>Frames at the start whose allocations and peaks are not counted: meshes upload, the font loads and
    /// lists grow to their working size then.</summary>
    public int WarmUpFrames { get; init; } = 30;

    /// <summary>Frames drawn so far.</summary>
    public long Frames { get; private set; }

    /// <summary>Frames drawn only inside the part that changed, over the picture the back buffer kept (since play
    /// began, as <see cref="SkippedFrames"/>).</summary>
    public long PartialFrames { get; private set; }

    /// <summary>Frames not drawn because they would have shown the picture already on screen (a picture only presented
    /// again counts here).</summary>
    public long SkippedFrames { get; private set; }

    /// <summary>Draw calls of the latest frame.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Vertices of the latest frame.</summary>
    public int Vertices { get; private set; }

    /// <summary>The most draw calls of one frame after the warm-up.</summary>
    public int PeakDrawCalls { get; private set; }

    /// <summary>The most vertices of one frame after the warm-up.</summary>
    public int PeakVertices { get; private set; }

    /// <summary>Bytes the draw path allocated on its thread after the warm-up, all frames together.</summary>
    public long DrawAllocatedBytes { get; private set; }

    /// <summary>Seconds from the start of the process to the end of the first frame; NaN until then.</summary>
    public double FirstFrameSeconds { get; internal set; } = double.NaN;

    /// <summary>The latest frame times in milliseconds (a whole loop turn: input, game step, drawing, swap), oldest
    /// first; at most <see cref="KeptFrames"/>, warm-up frames left out.</summary>
    public double[] FrameMilliseconds
    {
        get
        {
            var result = new double[_keptCount];
            var start = _keptCount < KeptFrames ? 0 : _next;
            for (var i = 0; i < _keptCount; i++)
            {
                result[i] = _frameMilliseconds[(start + i) % KeptFrames];
            }

            return result;
        }
    }

    /// <summary>The median of <see cref="FrameMilliseconds"/>; NaN without frames.</summary>
    public double MedianFrameMilliseconds => Percentile(0.5);

    /// <summary>The frame time that <paramref name="fraction"/> (0 to 1) of the kept frames stay at or under.</summary>
    public double Percentile(double fraction)
    {
        var times = FrameMilliseconds;
        if (times.Length == 0)
        {
            return double.NaN;
        }

        Array.Sort(times);
        var index = (int)Math.Round(Math.Clamp(fraction, 0.0, 1.0) * (times.Length - 1));
        return times[index];
    }

    internal bool IsWarm => Frames >= WarmUpFrames;

    internal void RecordDraw(DrawCounter counter, long allocatedBytes, bool partial = false)
    {
        Frames++;
        if (partial)
        {
            PartialFrames++;
        }

        DrawCalls = counter.DrawCalls;
        Vertices = counter.Vertices;
        if (!IsWarm)
        {
            return;
        }

        PeakDrawCalls = Math.Max(PeakDrawCalls, counter.DrawCalls);
        PeakVertices = Math.Max(PeakVertices, counter.Vertices);
        DrawAllocatedBytes += allocatedBytes;
    }

    internal void RecordSkip() => SkippedFrames++;

    /// <summary>Play begins: what came before (start, loading, the level's first frames) is forgotten, so the figures
    /// describe play; the warm-up is not waited for again.</summary>
    internal void BeginPlay()
    {
        PlayBegan = true;
        SkippedFrames = 0;
        PartialFrames = 0;
        PeakDrawCalls = 0;
        PeakVertices = 0;
        DrawAllocatedBytes = 0;
        _keptCount = 0;
        _next = 0;
        _framesBeforePlay = Frames;
    }

    /// <summary><see cref="BeginPlay"/> was called: the figures are of play only.</summary>
    public bool PlayBegan { get; private set; }

    /// <summary>Frames drawn since play began (all frames when it never did).</summary>
    public long PlayFrames => Frames - _framesBeforePlay;

    internal void RecordFrameTime(double milliseconds)
    {
        if (!IsWarm)
        {
            return;
        }

        _frameMilliseconds[_next] = milliseconds;
        _next = (_next + 1) % KeptFrames;
        _keptCount = Math.Min(_keptCount + 1, KeptFrames);
    }
}
