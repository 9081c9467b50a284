using GemFuse.Engine.Application;
using GemFuse.Engine.Input;
using GemFuse.Engine.Scenes;

namespace GemFuse.Tools.Replay;

/// <summary>
/// Records what the host is fed, frame by frame, as it sees it after the frame began: the delta, the pointer and
/// its press and release, the keys, the typed characters, screen size changes, and the pause and resume notices in
/// between frames. Put it on an object kept across scene loads before the host starts, so that it sees every frame
/// from the first; a replay puts one in the same place, so that both hosts hold the same objects.
/// </summary>
public sealed class TraceRecorder : Component, IApplicationPauseHandler
{
    private static readonly Key[] AllKeys = Enum.GetValues<Key>();

    private readonly List<TraceFrame> _frames = [];
    private readonly List<bool> _pendingPauses = [];
    private (int Width, int Height, float Dpi) _screen;
    private long _frameCount;

    /// <summary>Adds a recorder on an object of its own, kept across scene loads; the screen as the host starts
    /// with is taken as already known.</summary>
    public static TraceRecorder Attach(Engine.GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        var holder = new GameObject(host, "TraceRecorder");
        host.Scenes.DontDestroyOnLoad(holder);
        var recorder = holder.AddComponent<TraceRecorder>();
        recorder._screen = (host.Screen.Width, host.Screen.Height, host.Screen.Dpi);
        return recorder;
    }

    /// <summary>The frames so far, quiet repeats folded into one.</summary>
    public IReadOnlyList<TraceFrame> Frames => _frames;

    /// <summary>Notices since the last frame.</summary>
    public IReadOnlyList<bool> PendingPauses => _pendingPauses;

    public long FrameCount => _frameCount;

    public void OnApplicationPause(bool paused) => _pendingPauses.Add(paused);

    protected override void Update()
    {
        var input = Input;
        int held = 0, down = 0;
        foreach (var key in AllKeys)
        {
            if (input.GetKey(key))
            {
                held |= 1 << (int)key;
            }

            if (input.GetKeyDown(key))
            {
                down |= 1 << (int)key;
            }
        }

        var screen = (Host.Screen.Width, Host.Screen.Height, Host.Screen.Dpi);
        var frame = new TraceFrame
        {
            Delta = Time.UnscaledDeltaTime,
            Pointer = input.PointerPosition,
            Down = input.PointerDown,
            Up = input.PointerUp,
            KeysHeld = held,
            KeysDown = down,
            Typed = input.TypedThisFrame.Count == 0 ? string.Empty : new string([.. input.TypedThisFrame]),
            Screen = screen == _screen ? null : screen,
            PausesBefore = _pendingPauses.Count == 0 ? [] : [.. _pendingPauses],
        };
        _screen = screen;
        _pendingPauses.Clear();
        _frameCount++;
        if (_frames.Count > 0 && _frames[^1].IsRepeatedBy(frame))
        {
            _frames[^1] = _frames[^1] with { Repeat = _frames[^1].Repeat + 1 };
        }
        else
        {
            _frames.Add(frame);
        }
    }
}
