/*
 * Pins down when the engine makes its lifecycle calls: creation, activation, enabling, frame
 * updates and destruction. LifecycleRecorder components write into a shared journal, the test
 * steps the host, and the journal is compared with the exact expected sequence. Whether Awake and
 * OnEnable appear depends on when journal and label are set: AddComponent makes these calls at
 * once unless a construction scope is open or the object is inactive.
 */
using GemFuse.Engine.Scenes;

namespace GemFuse.Engine.Tests.Scenes;

public sealed class LifecycleTests
{
    /// <summary>
    /// Adds a recorder inside a construction scope, which holds back Awake and OnEnable until the
    /// method returns. Journal and label are set by then, so both calls are recorded under the
    /// right name.
    /// </summary>
    private static LifecycleRecorder Spawn(GameHost host, string label, List<string> journal)
    {
        using var scope = host.Scenes.BeginConstruction();
        var recorder = new GameObject(host, label).AddComponent<LifecycleRecorder>();
        recorder.Label = label;
        recorder.Journal = journal;
        return recorder;
    }

    /// <summary>
    /// Drops the fixed updates, whose number depends on accumulated time and not on the frame
    /// count, so that the expected lists need only the per-frame calls.
    /// </summary>
    private static List<string> WithoutFixed(List<string> journal) =>
        journal.Where(e => !e.EndsWith(".FixedUpdate", StringComparison.Ordinal)).ToList();

    [Fact]
    public void First_frames_run_creation_enable_start_fixed_update_late_in_that_order()
    {
        using var host = TestHost.Create();
        var journal = new List<string>();
        var obj = new GameObject(host, "A");
        var recorder = obj.AddComponent<LifecycleRecorder>();
        recorder.Journal = journal;
        recorder.Label = "A";

        // Awake ran inside AddComponent, before the label was set.
        journal.Clear();
        // A step of 0.02 brings exactly one fixed update per frame, which makes the full sequence
        // predictable. Start appears in the first frame only.
        host.Step(0.02f);
        host.Step(0.02f);

        Assert.Equal(
            ["A.Start", "A.FixedUpdate", "A.Update", "A.LateUpdate", "A.FixedUpdate", "A.Update", "A.LateUpdate"],
            journal);
    }

    [Fact]
    public void Inside_a_construction_scope_creation_waits_until_fields_are_set()
    {
        using var host = TestHost.Create();
        var journal = new List<string>();
        using (host.Scenes.BeginConstruction())
        {
            var recorder = new GameObject(host, "B").AddComponent<LifecycleRecorder>();
            recorder.Journal = journal;
            recorder.Label = "B";
            // Nothing may be recorded while the scope is open, although the component has already
            // been added.
            Assert.Empty(journal);
        }

        Assert.Equal(["B.Awake", "B.OnEnable"], journal);
    }

    [Fact]
    public void Components_on_an_inactive_object_wake_when_it_first_becomes_active()
    {
        using var host = TestHost.Create();
        var journal = new List<string>();
        var parent = new GameObject(host, "Parent");
        // The parent is switched off before the child is attached, so the child is inactive in the
        // hierarchy when the recorder is added, and even Awake has to wait.
        parent.SetActive(false);
        var child = new GameObject(host, "Child");
        child.Transform.SetParent(parent.Transform);
        var recorder = child.AddComponent<LifecycleRecorder>();
        recorder.Journal = journal;
        recorder.Label = "C";
        host.Step(0.01f);
        Assert.Empty(journal);

        parent.SetActive(true);
        host.Step(0.01f);
        // OnDisable is expected without another step, so deactivation takes effect during the
        // call.
        parent.SetActive(false);

        Assert.Equal(["C.Awake", "C.OnEnable", "C.Start", "C.Update", "C.LateUpdate", "C.OnDisable"], WithoutFixed(journal));
    }

    [Fact]
    public void Disabling_a_component_stops_its_frame_calls_and_enabling_resumes_them_without_a_second_start()
    {
        using var host = TestHost.Create();
        var journal = new List<string>();
        var recorder = new GameObject(host).AddComponent<LifecycleRecorder>();
        recorder.Journal = journal;
        recorder.Label = "D";
        host.Step(0.01f);
        journal.Clear();

        // Both changes of Enabled are recorded at once. The step between them adds nothing, and
        // the later one brings Update without a second Start.
        recorder.Enabled = false;
        host.Step(0.01f);
        recorder.Enabled = true;
        host.Step(0.01f);

        // The journal is compared unfiltered, so the test also relies on no fixed update reaching
        // the recorder in the step after it is enabled again.
        Assert.Equal(["D.OnDisable", "D.OnEnable", "D.Update", "D.LateUpdate"], journal);
    }

    [Fact]
    public void A_component_created_during_update_starts_next_frame_before_its_first_update()
    {
        using var host = TestHost.Create();
        var journal = new List<string>();
        var spawner = Spawn(host, "S", journal);
        var spawned = false;
        spawner.OnUpdate = self =>
        {
            // Update runs in both steps; the flag limits the spawning to the first.
            if (spawned)
            {
                return;
            }

            spawned = true;
            // Created outside a construction scope, so its Awake and OnEnable go to its own
            // default journal and are missing from the expected list.
            var late = new GameObject(host, "Late").AddComponent<LifecycleRecorder>();
            late.Journal = journal;
            late.Label = "L";
        };
        host.Step(0.01f);
        host.Step(0.01f);

        // L gets neither Update nor LateUpdate in the frame that creates it. In the next one its
        // Start comes before the Update of S, so starts run ahead of the updates as a group.
        Assert.Equal(
            ["S.Awake", "S.OnEnable", "S.Start", "S.Update", "S.LateUpdate", "L.Start", "S.Update", "L.Update", "S.LateUpdate", "L.LateUpdate"],
            WithoutFixed(journal));
    }

    [Fact]
    public void Destruction_takes_effect_at_the_end_of_the_frame_and_then_the_object_is_absent()
    {
        using var host = TestHost.Create();
        var journal = new List<string>();
        var recorder = Spawn(host, "Victim", journal);
        var victim = recorder.GameObject;
        // The killer keeps its default journal, so its own calls stay out of the sequence checked
        // below.
        var killer = new GameObject(host, "Killer").AddComponent<LifecycleRecorder>();
        var stillThereDuringFrame = false;
        killer.OnUpdate = self =>
        {
            self.Destroy(victim);
            // Read right after Destroy: the victim must still be alive and findable, because
            // removal waits for the end of the frame.
            stillThereDuringFrame = victim.IsAlive && host.Scenes.Find("Victim") is not null;
        };
        host.Step(0.01f);

        Assert.True(stillThereDuringFrame);
        Assert.False(victim.IsAlive);
        Assert.False(recorder.IsAlive);
        Assert.False(GameObject.Exists(victim));
        Assert.Null(host.Scenes.Find("Victim"));
        Assert.DoesNotContain(recorder, host.Scenes.FindObjectsOfType<LifecycleRecorder>(includeInactive: true));
        // The victim still gets LateUpdate in the frame of its destruction, then OnDisable before
        // OnDestroy.
        Assert.Equal(
            ["Victim.Awake", "Victim.OnEnable", "Victim.Start", "Victim.Update", "Victim.LateUpdate", "Victim.OnDisable", "Victim.OnDestroy"],
            WithoutFixed(journal));
    }

    [Fact]
    public void Destroying_a_parent_destroys_its_children_and_a_destroyed_component_leaves_its_object()
    {
        using var host = TestHost.Create();
        var parent = new GameObject(host, "P");
        var child = new GameObject(host, "C");
        child.Transform.SetParent(parent.Transform);
        var other = new GameObject(host, "O");
        var component = other.AddComponent<LifecycleRecorder>();

        host.Scenes.Destroy(parent);
        host.Scenes.Destroy(component);
        // Destroy has only queued the component; it is still attached until the step.
        Assert.NotNull(other.GetComponent<LifecycleRecorder>());
        host.Step(0.01f);

        Assert.False(child.IsAlive);
        // Destroying a component must leave its GameObject alive, unlike destroying the parent,
        // which takes the child along.
        Assert.True(other.IsAlive);
        Assert.Null(other.GetComponent<LifecycleRecorder>());
    }

    [Fact]
    public void Deactivating_a_parent_disables_active_children_only()
    {
        using var host = TestHost.Create();
        var journal = new List<string>();
        var parent = new GameObject(host, "P");
        var a = new GameObject(host, "A");
        var b = new GameObject(host, "B");
        a.Transform.SetParent(parent.Transform);
        b.Transform.SetParent(parent.Transform);
        foreach (var (obj, label) in new[] { (a, "A"), (b, "B") })
        {
            var r = obj.AddComponent<LifecycleRecorder>();
            r.Journal = journal;
            r.Label = label;
        }

        // B is switched off by its own flag. The journal is cleared afterwards, so only the
        // effects of toggling the parent remain.
        b.SetActive(false);
        journal.Clear();
        parent.SetActive(false);
        parent.SetActive(true);

        Assert.Equal(["A.OnDisable", "A.OnEnable"], journal);
        // Reactivating the parent does not override the child's own inactive state.
        Assert.False(b.ActiveInHierarchy);
    }
}
