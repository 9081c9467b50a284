using System.Collections;
using GemFuse.Engine;
using GemFuse.Engine.Scenes;
using GemFuse.Engine.Timing;

namespace GemFuse.Game.Feedback;

/// <summary>
/// Measures the frame rate once, shortly after start, and turns real-time shadows off on a machine that cannot keep
/// up. A slow verdict is stored, so such a machine is not measured again. Lives for the whole run.
/// </summary>
public sealed class OptimizationManager : Component
{
    public const string StoredKey = "isFPSBelowMinValue";
    public const float MinimumFrameRate = 28f;
    public const int RingSize = 50;
    public const int SampleCount = 10;

    private static readonly WaitForSeconds StartDelay = new(3f);
    private static readonly WaitForSeconds SampleGap = new(1f);

    /// <summary>The live OptimizationManager of the game running on this thread, or none.</summary>
    public static OptimizationManager? Instance => GameHost.Current?.Instances.Find<OptimizationManager>();

    public bool isFPSBelowMinValue;

    private float[] frameDeltaTimeArray = [];
    private int lastFrameIndex;
    private float[] lastFPSValues = [];
    private int currentIndex;
    private bool isFPSControlDone;

    /// <summary>The measurement is over (or was skipped); frame times are no longer recorded.</summary>
    public bool IsMeasurementDone => isFPSControlDone;

    /// <summary>The mean frame rate of the latest <see cref="RingSize"/> frames.</summary>
    public float CalculateFPS()
    {
        var total = 0f;
        for (var i = 0; i < frameDeltaTimeArray.Length; i++)
        {
            total += frameDeltaTimeArray[i];
        }

        return total > 0f ? RingSize / total : 0f;
    }

    /// <summary>One sample a second; the tenth ends the measurement.</summary>
    public IEnumerator SetFPSValue()
    {
        yield return SampleGap;
        lastFPSValues[currentIndex] = CalculateFPS();
        currentIndex++;
        if (currentIndex < SampleCount)
        {
            RunRoutine(SetFPSValue());
        }
        else
        {
            currentIndex = 0;
            CheckFPSValues();
        }
    }

    public void CheckFPSValues()
    {
        isFPSControlDone = true;
        var sum = 0f;
        for (var i = 0; i < lastFPSValues.Length; i++)
        {
            sum += lastFPSValues[i];
        }

        var average = lastFPSValues.Length > 0 ? sum / lastFPSValues.Length : 0f;
        if (average < MinimumFrameRate)
        {
            isFPSBelowMinValue = true;
            Settings.SetInt(StoredKey, 1);
            Host.Quality.ShadowsEnabled = false;
            StopAllRoutines();
        }
    }

    protected override void Awake()
    {
        frameDeltaTimeArray = new float[RingSize];
        if (Exists(Host.Instances.Find<OptimizationManager>()))
        {
            Destroy(GameObject);
            return;
        }

        Host.Instances.Set(this);
        DontDestroyOnLoad(GameObject);
    }

    protected override void Start()
    {
        if (Host.Instances.Find<OptimizationManager>() == this)
        {
            RunRoutine(Measure());
        }
    }

    protected override void Update()
    {
        if (isFPSControlDone || Host.Instances.Find<OptimizationManager>() != this)
        {
            return;
        }

        frameDeltaTimeArray[lastFrameIndex] = Time.DeltaTime;
        lastFrameIndex = lastFrameIndex == RingSize - 1 ? 0 : lastFrameIndex + 1;
    }

    private IEnumerator Measure()
    {
        if (Settings.GetInt(StoredKey, 0) == 1)
        {
            isFPSBelowMinValue = true;
            isFPSControlDone = true;
            // The verdict is worth nothing unless it holds on later runs too: a machine judged slow keeps its shadows off.
            Host.Quality.ShadowsEnabled = false;
            yield break;
        }

        lastFPSValues = new float[SampleCount];
        yield return StartDelay;
        RunRoutine(SetFPSValue());
    }
}
