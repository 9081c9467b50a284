/*
 * Checks the enter and exit callbacks of overlapping colliders where at least one side is a
 * trigger. The tests move or switch objects, step the host and compare the contact logs, whose
 * entries hold the kind of event and the name of the other object. Two ways of parting must be
 * told apart: moving away or losing the layer match reports an exit, while a collider that leaves
 * the world ends its overlaps without one. The order and number of the entries are part of what is
 * checked.
 */
using System.Numerics;
using GemFuse.Engine.Physics;
using static GemFuse.Engine.Tests.Physics.PhysicsScene;

namespace GemFuse.Engine.Tests.Physics;

public sealed class TriggerTests
{
    /// <summary>
    /// Each row has at least one trigger, so nothing is pushed back. The last row has no rigidbody
    /// on either side and still reports when the mover's transform is changed by hand.
    /// </summary>
    [Theory]
    [InlineData(Motion.Kinematic, true, Motion.Kinematic, false)]
    [InlineData(Motion.Kinematic, true, Motion.Kinematic, true)]
    [InlineData(Motion.Kinematic, false, Motion.Static, true)]
    [InlineData(Motion.Free, false, Motion.Static, true)]
    [InlineData(Motion.Free, true, Motion.Static, false)]
    [InlineData(Motion.Static, true, Motion.Static, false)]
    public void A_pass_through_reports_one_enter_and_one_exit_to_both_sides(Motion moving, bool movingTrigger, Motion still, bool stillTrigger)
    {
        using var host = TestHost.Create();
        var mover = Ball(host, "mover", new Vector3(-2f, 0f, 0f), 0.5f, moving, movingTrigger);
        var target = Ball(host, "target", Vector3.Zero, 0.5f, still, stillTrigger);
        if (moving == Motion.Free)
        {
            mover.Body().UseGravity = false;
            mover.Body().Velocity = new Vector3(2f, 0f, 0f);
        }

        // At 2 units per second from x = -2, the two radii of 0.5 overlap while x is between -1
        // and 1, from about 0.5 s to 1.5 s. The mover ends near 2, clear of the target.
        for (var t = 0f; t < 2f; t += TestHost.Frame)
        {
            if (moving != Motion.Free)
            {
                mover.Transform.Position = new Vector3(-2f + (2f * t), 0f, 0f);
            }

            host.Step(TestHost.Frame);
        }

        Assert.True(mover.Transform.Position.X > 1.5f, "the mover went through");
        Assert.Equal(["trigger-enter:target", "trigger-exit:target"], mover.Log().Entries);
        Assert.Equal(["trigger-enter:mover", "trigger-exit:mover"], target.Log().Entries);
    }

    [Fact]
    public void Overlapping_again_after_an_exit_enters_again()
    {
        using var host = TestHost.Create();
        var zone = Box(host, "zone", Vector3.Zero, Vector3.One, Motion.Static, trigger: true);
        var gem = Ball(host, "gem", new Vector3(0f, 0f, 3f), 0.25f, Motion.Kinematic);

        // They overlap while z is below 0.5 + 0.25 = 0.75. Going from 0.2 to 0.3 stays inside and
        // must add no entry, so six positions give five entries.
        foreach (var z in new[] { 0f, 3f, 0.2f, 0.3f, 3f, 0f })
        {
            gem.Transform.Position = new Vector3(0f, 0f, z);
            host.RunFor(0.1);
        }

        Assert.Equal(
            ["trigger-enter:gem", "trigger-exit:gem", "trigger-enter:gem", "trigger-exit:gem", "trigger-enter:gem"],
            zone.Log().Entries);
    }

    [Fact]
    public void A_child_collider_reports_to_its_own_object_and_to_its_rigidbodys_object()
    {
        using var host = TestHost.Create();
        var body = new Engine.Scenes.GameObject(host, "body");
        body.AddComponent<Rigidbody>().IsKinematic = true;
        var bodyLog = body.AddComponent<ContactLog>();
        var link = Box(host, "link", Vector3.Zero, new Vector3(0.2f, 0.2f, 1f), Motion.Static, trigger: true);
        link.Transform.SetParent(body.Transform);
        // The link covers z from 0 to 1 and the gem reaches down to 1.2 - 0.3 = 0.9, so they
        // overlap by 0.1.
        link.Transform.LocalPosition = new Vector3(0f, 0f, 0.5f);
        var gem = Ball(host, "gem", new Vector3(0f, 0f, 1.2f), 0.3f, Motion.Kinematic);

        host.RunFor(0.1);

        Assert.Same(body.GetComponent<Rigidbody>(), link.GetComponent<Collider>()!.AttachedRigidbody);
        Assert.Equal(["trigger-enter:gem"], link.Log().Entries);
        Assert.Equal(["trigger-enter:gem"], bodyLog.Entries);
        // The gem hears the name of the collider's own object, not that of the rigidbody's, and
        // hears it only once although two objects on the other side are told.
        Assert.Equal(["trigger-enter:link"], gem.Log().Entries);
    }

    public enum Leave
    {
        DisableCollider,
        DeactivateObject,
        DestroyCollider,
        DeactivateParent,
    }

    [Theory]
    [InlineData(Leave.DisableCollider)]
    [InlineData(Leave.DeactivateObject)]
    [InlineData(Leave.DestroyCollider)]
    [InlineData(Leave.DeactivateParent)]
    public void A_collider_that_leaves_the_world_ends_its_overlaps_silently_and_gets_no_more_callbacks(Leave how)
    {
        using var host = TestHost.Create();
        var zone = Box(host, "zone", Vector3.Zero, Vector3.One, Motion.Static, trigger: true);
        var parent = new Engine.Scenes.GameObject(host, "parent");
        var gem = Ball(host, "gem", Vector3.Zero, 0.25f, Motion.Kinematic);
        gem.Transform.SetParent(parent.Transform);
        host.RunFor(0.1);
        Assert.Equal(["trigger-enter:gem"], zone.Log().Entries);

        var collider = gem.GetComponent<Collider>()!;
        switch (how)
        {
            case Leave.DisableCollider:
                collider.Enabled = false;
                break;
            case Leave.DeactivateObject:
                gem.SetActive(false);
                break;
            case Leave.DestroyCollider:
                // Only the collider goes; the gem and its rigidbody stay in the scene.
                host.Scenes.Destroy(collider);
                break;
            case Leave.DeactivateParent:
                // The gem's own active flag is untouched here, so the parent's state has to count
                // for the collider below it.
                parent.SetActive(false);
                break;
        }

        // Moving out and back in while gone changes nothing.
        gem.Transform.Position = new Vector3(0f, 0f, 5f);
        host.RunFor(0.1);
        gem.Transform.Position = Vector3.Zero;
        host.RunFor(0.1);

        // Still the one enter from before: no exit was sent on leaving, and passing through the
        // zone again added nothing.
        Assert.Equal(["trigger-enter:gem"], zone.Log().Entries);
        // The first entry may be the gem's own enter of the zone; nothing may follow it.
        Assert.Empty(gem.Log().Entries.Skip(1));
    }

    /// <summary>
    /// No step runs between off and on, so comparing the overlaps of one step with those of the
    /// next would see no change. The second enter needs the leaving to be recorded when it happens.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Coming_back_while_overlapping_enters_again(bool viaObject)
    {
        using var host = TestHost.Create();
        var zone = Box(host, "zone", Vector3.Zero, Vector3.One, Motion.Static, trigger: true);
        var gem = Ball(host, "gem", Vector3.Zero, 0.25f, Motion.Kinematic);
        var collider = gem.GetComponent<Collider>()!;
        host.RunFor(0.1);

        // Off and on again within one frame still counts as leaving.
        if (viaObject)
        {
            gem.SetActive(false);
            gem.SetActive(true);
        }
        else
        {
            collider.Enabled = false;
            collider.Enabled = true;
        }

        host.RunFor(0.1);

        // Two enters with no exit between them, because leaving the world is silent.
        Assert.Equal(["trigger-enter:gem", "trigger-enter:gem"], zone.Log().Entries);
    }

    [Fact]
    public void Moving_an_object_to_another_layer_takes_effect_at_the_next_step()
    {
        using var host = TestHost.Create();
        var physics = host.Physics;
        physics.DefineLayer(8, "Tarti");
        physics.DefineLayer(9, "Zone");
        physics.IgnoreLayerCollision(physics.NameToLayer("Tarti"), physics.NameToLayer("Zone"));
        var zone = Box(host, "zone", Vector3.Zero, Vector3.One, Motion.Static, trigger: true);
        zone.Layer = physics.NameToLayer("Zone");
        var gem = Ball(host, "gem", new Vector3(0f, 0f, 3f), 0.25f, Motion.Kinematic);
        gem.Layer = physics.NameToLayer("Tarti");

        gem.Transform.Position = Vector3.Zero;
        host.RunFor(0.1);
        Assert.Empty(zone.Log().Entries);

        // The gem does not move, so only the changed layer can bring the enter. The pair has to be
        // filtered anew at the step.
        gem.Layer = 0;
        host.RunFor(0.1);
        Assert.Equal(["trigger-enter:gem"], zone.Log().Entries);

        gem.Layer = physics.NameToLayer("Tarti");
        host.RunFor(0.1);
        // Losing the layer match does report an exit, unlike disabling the collider, because both
        // colliders are still in the world.
        Assert.Equal(["trigger-enter:gem", "trigger-exit:gem"], zone.Log().Entries);
    }

    [Fact]
    public void Callbacks_of_one_step_come_in_the_creation_order_of_the_colliders()
    {
        using var host = TestHost.Create();
        var zone = Box(host, "zone", new Vector3(0f, 0f, 10f), new Vector3(4f, 1f, 1f), Motion.Static, trigger: true);
        // Neither sorted by name nor by x: creation runs from x = 1.5 down to -1.5, and the later
        // moves run backwards. Only creation order yields c, a, d, b. The gems are 1 apart with a
        // radius of 0.25, so they do not touch each other.
        var names = new[] { "c", "a", "d", "b" };
        var gems = names.Select((name, i) => Ball(host, name, new Vector3(1.5f - i, 0f, 0f), 0.25f, Motion.Kinematic)).ToList();
        host.RunFor(0.1);

        // All arrive in the same step, in reverse order of creation.
        for (var i = gems.Count - 1; i >= 0; i--)
        {
            gems[i].Transform.Position = new Vector3(1.5f - i, 0f, 10f);
        }

        host.RunFor(0.1);

        Assert.Equal(names.Select(n => $"trigger-enter:{n}"), zone.Log().Entries);
    }

    [Fact]
    public void A_callback_that_disables_the_other_collider_stops_that_sides_callback()
    {
        using var host = TestHost.Create();
        var zone = Box(host, "zone", Vector3.Zero, Vector3.One, Motion.Static, trigger: true);
        var gem = Ball(host, "gem", new Vector3(0f, 0f, 3f), 0.25f, Motion.Kinematic);
        // Runs inside the zone's callback, before the gem has had its own for the same overlap.
        // The gem's callback must then be dropped, and the zone gets no exit either.
        zone.Log().OnEntry = _ => gem.SetActive(false);

        gem.Transform.Position = Vector3.Zero;
        host.RunFor(0.1);

        Assert.Equal(["trigger-enter:gem"], zone.Log().Entries);
        Assert.Empty(gem.Log().Entries);
    }
}
