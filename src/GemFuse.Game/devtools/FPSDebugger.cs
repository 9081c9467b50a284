using System.Globalization;
using GemFuse.Engine.Scenes;
using GemFuse.Engine.UI;
using GemFuse.Game.Levels;

namespace GemFuse.Game.Devtools;

/// <summary>The frame-rate readout for testers: the average over the latest 50 frames and the scene's name.</summary>
public sealed class FPSDebugger : Component
{
    public const int FrameWindow = 50;

    public float[] frameDeltaTimeArray = new float[FrameWindow];
    public int lastFrameIndex;
    public string fps = string.Empty;
    public TextLabel? debugText;

    private int? _shownRate;
    private string? _shownScene;

    /// <summary>50 over the sum of the ring, rounded half to even; a sum of 0 gives the smallest 32-bit integer.</summary>
    public static int RoundedRate(ReadOnlySpan<float> ring)
    {
        var sum = 0f;
        foreach (var delta in ring)
        {
            sum += delta;
        }

        var rate = ring.Length / sum;
        return float.IsFinite(rate) ? (int)MathF.Round(rate, MidpointRounding.ToEven) : int.MinValue;
    }

    protected override void Start()
    {
        if (ABManager.Instance is not { isShowDebugMenu: true })
        {
            GameObject.SetActive(false);
        }
    }

    protected override void Update()
    {
        if (debugText is null)
        {
            return;
        }

        frameDeltaTimeArray[lastFrameIndex] = Time.DeltaTime;
        lastFrameIndex = (lastFrameIndex + 1) % frameDeltaTimeArray.Length;
        var rate = RoundedRate(frameDeltaTimeArray);
        // Only a changed rate makes a new text, so a steady readout allocates nothing.
        if (rate != _shownRate || !ReferenceEquals(Host.Scenes.ActiveScene.Name, _shownScene))
        {
            _shownRate = rate;
            _shownScene = Host.Scenes.ActiveScene.Name;
            debugText.Text = "FPS: " + rate.ToString("F0", CultureInfo.InvariantCulture) + "\n" + _shownScene;
        }
    }
}
