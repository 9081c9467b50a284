/*
 * Records the order of lifecycle calls for the scene tests. Several recorders can share one
 * Journal, which then shows how their calls interleave, and the two callbacks let a test act from
 * inside Start or Update.
 */
using GemFuse.Engine.Scenes;

namespace GemFuse.Engine.Tests.Scenes;

/// <summary>Writes every lifecycle call it gets into a shared journal, tagged with its own label.</summary>
internal sealed class LifecycleRecorder : Component
{
    /// <summary>
    /// Starts as a private list, so calls made before a test assigns its own journal do not reach
    /// that one.
    /// </summary>
    public List<string> Journal { get; set; } = [];

    public string Label { get; set; } = "?";

    public Action<LifecycleRecorder>? OnStart { get; set; }

    public Action<LifecycleRecorder>? OnUpdate { get; set; }

    protected override void Awake() => Journal.Add($"{Label}.Awake");

    protected override void OnEnable() => Journal.Add($"{Label}.OnEnable");

    protected override void Start()
    {
        Journal.Add($"{Label}.Start");
        OnStart?.Invoke(this);
    }

    protected override void Update()
    {
        Journal.Add($"{Label}.Update");
        // Runs after the entry is written, so whatever the callback causes appears later in the
        // journal.
        OnUpdate?.Invoke(this);
    }

    protected override void LateUpdate() => Journal.Add($"{Label}.LateUpdate");

    protected override void FixedUpdate() => Journal.Add($"{Label}.FixedUpdate");

    protected override void OnDisable() => Journal.Add($"{Label}.OnDisable");

    protected override void OnDestroy() => Journal.Add($"{Label}.OnDestroy");
}
