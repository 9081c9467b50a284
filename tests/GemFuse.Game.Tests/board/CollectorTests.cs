/*
 * Exercises the collector that catches gems: how pairs fuse, how the tally counts them, and how a
 * full tally empties itself. Tests either drop gems marked as taken, which join the tally by
 * themselves, or call AddGem directly to reach an exact count. Fifteen gems start an emptying that
 * holds input through the selection until the collector is back. Because everything runs in
 * stepped host time, the tests can look at the state in the middle of an emptying.
 */
using System.Numerics;
using GemFuse.Game.Board;
using GemFuse.Game.Scenes;
using GemFuse.Game.Tests.Harness;

namespace GemFuse.Game.Tests.Board;

public sealed class CollectorTests
{
    /// <summary>
    /// A small board that gives the level something to start with; the tests using it act on the
    /// collector and not on these cells.
    /// </summary>
    private static readonly string[] Board = ["345", "424", "232"];

    /// <summary>
    /// Places a gem without marking it taken; tests that need it counted pass it to AddGem
    /// themselves.
    /// </summary>
    private static Gem Drop(LevelHarness play, GemModels model, Vector3 position) => play.DropGem(model, position);

    /// <summary>
    /// Places a gem already marked taken, so it can fuse and enters the tally without a call to
    /// AddGem.
    /// </summary>
    private static Gem Loose(LevelHarness play, GemModels model, Vector3 position) => play.DropGem(model, position, taken: true);

    [Fact]
    public void Two_loose_gems_of_one_model_fuse_once_into_the_next_model_at_their_midpoint()
    {
        using var play = LevelHarness.Start(LevelHarness.MakeLevel(Board, goals: [(GemModels.Model4, 5), (GemModels.ModelAll, 20)]));
        // Both gems share x and z, so the upper one falls straight onto the lower.
        var a = Loose(play, GemModels.Model3, new Vector3(6.5f, 3.4f, 4.5f));
        var b = Loose(play, GemModels.Model3, new Vector3(6.5f, 5.5f, 4.5f));
        play.RunFor(1.0);

        Assert.False(a.GameObject.ActiveSelf);
        Assert.False(b.GameObject.ActiveSelf);
        var fused = Assert.Single(play.Tally.allGem);
        Assert.Equal(GemModels.Model4, fused.GetGemModel());
        Assert.Equal(GemStates.RigidbodyActive, fused.GetGameStates());
        // One fusion lowers the Model4 goal and the overall goal by one each. A pair handled twice
        // would show as 3 and 18.
        Assert.Equal(4, play.Goals.goalOptions[0].count);
        Assert.Equal(19, play.Goals.goalOptions[1].count);
    }

    [Fact]
    public void Two_top_model_gems_never_fuse_and_a_new_top_gem_pays_eight_coins()
    {
        using var play = LevelHarness.Start(LevelHarness.MakeLevel(Board));
        var coinsBefore = Game.Economy.ScoreManager.Instance!.coin;
        // These two are one model below the top, so they fuse into the Model8 gem whose coins are
        // checked.
        Loose(play, GemModels.Model7, new Vector3(6.5f, 3.4f, 4.5f));
        Loose(play, GemModels.Model7, new Vector3(6.5f, 5.5f, 4.5f));
        play.RunFor(3.0);

        var white = Assert.Single(play.Tally.allGem);
        Assert.Equal(GemModels.Model8, white.GetGemModel());
        // The new top gem is switched off by now but remains in the tally.
        Assert.False(white.GameObject.ActiveSelf);
        Assert.Equal(coinsBefore + 8, Game.Economy.ScoreManager.Instance.coin);

        var c = Loose(play, GemModels.Model8, new Vector3(5.5f, 3.4f, 4.5f));
        var d = Loose(play, GemModels.Model8, new Vector3(5.5f, 5.5f, 4.5f));
        play.RunFor(1.5);
        Assert.True(c.GameObject.ActiveSelf && d.GameObject.ActiveSelf);
        // The earlier top gem plus these two make three, so nothing fused and nothing left.
        Assert.Equal(3, play.Tally.allGem.Count);
    }

    [Fact]
    public void The_fifteenth_arrival_pauses_input_and_empties_the_collector_in_about_two_and_a_half_seconds()
    {
        using var play = LevelHarness.Start(LevelHarness.MakeLevel(Board));
        var models = new[] { GemModels.Model1, GemModels.Model2, GemModels.Model3, GemModels.Model4, GemModels.Model5 };
        // Fourteen is one short of the limit, so input must still be on after the loop. Models
        // repeat every 5 gems and columns every 4, so no two of these share both.
        for (var i = 0; i < 14; i++)
        {
            play.Tally.AddGem(Drop(play, models[i % 5], new Vector3(5f + (i % 4 * 0.9f), 20f + i, 4.5f)));
        }

        Assert.True(play.Selection.isActive);
        play.Tally.AddGem(Drop(play, GemModels.Model6, new Vector3(7f, 40f, 4.5f)));
        // The hold is in place as soon as the fifteenth gem is added, before a single frame runs.
        Assert.Equal(InputHolds.CollectorEmptying, play.Selection.Holds);

        // Two checks bracket the end: still held at 2.4 s, released by 2.6 s.
        play.RunFor(2.4);
        Assert.Equal(InputHolds.CollectorEmptying, play.Selection.Holds);
        play.RunFor(0.2);
        Assert.True(play.Selection.isActive);
        Assert.Empty(play.Tally.allGem);
        Assert.Equal("0 / 15", play.Tally.text!.Text);
        // Height is masked out, so this compares x and z only.
        Assert.Equal(Vector3.Zero, play.Tally.parentTransform.LocalPosition with { Y = 0f });
    }

    [Fact]
    public void The_collector_glass_floor_and_tally_rest_where_they_started_after_every_emptying()
    {
        using var play = LevelHarness.Start(LevelHarness.MakeLevel(Board));
        var body = play.Tally.parentTransform;
        // Collects the body, the meshes below it and the tally plate, since a part could drift
        // from its place even when the body returns correctly.
        var parts = body.GameObject.GetComponentsInChildren<Engine.Rendering.MeshRenderer>().Select(r => r.Transform)
            .Append(body.GameObject.GetComponentsInChildren<Engine.UI.RectTransform>().First(r => r.GameObject.Name == "TallyPlate").Transform)
            .Prepend(body)
            .ToList();
        // Positions are copied into a list now; a query left unevaluated would read the later
        // positions and compare them with themselves.
        var atStart = parts.Select(p => p.Position).ToList();
        Assert.Equal(LevelLayout.CollectorCentre, body.Position);

        // A second round shows an error that builds up from one emptying to the next.
        for (var emptying = 1; emptying <= 2; emptying++)
        {
            for (var i = 0; i < 15; i++)
            {
                play.Tally.AddGem(Drop(play, (GemModels)(1 + (i % 6)), new Vector3(5f + (i % 4 * 0.9f), 20f + i, 4.5f)));
            }

            play.RunFor(2.8);
            Assert.Empty(play.Tally.allGem);
            Assert.True(play.Selection.isActive);
            for (var i = 0; i < parts.Count; i++)
            {
                Assert.True(Vector3.Distance(atStart[i], parts[i].Position) < 1e-4f, $"after emptying {emptying}, {parts[i].GameObject.Name} is at {parts[i].Position}, started at {atStart[i]}");
            }
        }
    }

    [Fact]
    public void An_extra_emptying_call_during_an_emptying_keeps_input_off_until_the_collector_is_back()
    {
        using var play = LevelHarness.Start(LevelHarness.MakeLevel(Board));
        for (var i = 0; i < 17; i++)
        {
            // Arrivals 15, 16 and 17 each schedule an emptying call, a few frames apart.
            play.Tally.AddGem(Drop(play, (GemModels)(1 + (i % 6)), new Vector3(5f + (i % 4 * 0.9f), 20f + i, 4.5f)));
            play.Step(3);
        }

        var back = false;
        // Remembers that the collector has been away. At the start it stands at x 0 with the flag
        // down, which would otherwise pass for having come back.
        var left = false;
        // The frame limit turns a collector that never returns into a failed assertion below
        // instead of an endless loop.
        for (var frame = 0; frame < 300 && !back; frame++)
        {
            play.Step();
            left |= play.Tally.newObjectActive;
            back = left && play.Tally.parentTransform.LocalPosition.X == 0f && !play.Tally.newObjectActive;
            // In the frame of the return input may already be on, so that frame is left to the
            // check after the loop.
            if (!back)
            {
                Assert.False(play.Selection.isActive, "input came back while the collector was away");
            }
        }

        Assert.True(back);
        Assert.True(play.Selection.isActive);
        Assert.Empty(play.Tally.allGem);
    }

    [Fact]
    public void Fusions_that_bring_a_full_tally_to_nine_or_fewer_cancel_the_emptying()
    {
        using var play = LevelHarness.Start(LevelHarness.MakeLevel(Board));
        var gems = new List<Gem>();
        for (var i = 0; i < 15; i++)
        {
            var gem = Drop(play, GemModels.Model6, new Vector3(5f + (i % 4 * 0.9f), 30f + (i * 2f), 4.5f));
            gems.Add(gem);
            play.Tally.AddGem(gem);
        }

        // Calls RemoveGem directly in place of real fusions, taking the tally from 15 to 9 before
        // any frame has run.
        for (var i = 0; i < 6; i++)
        {
            play.Tally.RemoveGem(gems[i]);
        }

        play.RunFor(1.6);
        Assert.True(play.Selection.isActive);
        Assert.False(play.Tally.newObjectActive);
        // Had the emptying gone ahead, these nine would have been cleared too.
        Assert.Equal(9, play.Tally.allGem.Count);
    }

    [Fact]
    public void No_gem_leaves_the_collector_walls_or_falls_through_its_floor()
    {
        using var play = LevelHarness.Start(LevelHarness.MakeLevel(Board));
        var gems = new List<Gem>();
        for (var i = 0; i < 12; i++)
        {
            var gem = Drop(play, (GemModels)(1 + (i % 6)), new Vector3(5f + (i % 4), 6.5f + (i * 0.7f), 4.5f));
            // A hard push down and sideways tests the floor and walls at more than falling speed.
            gem._rigidbody.AddForce(new Vector3(10f, -200f, 10f), Engine.Physics.ForceMode.Force);
            gems.Add(gem);
        }

        play.RunFor(4.0);
        var inner = LevelLayout.CollectorInner;
        var centre = LevelLayout.CollectorCentre;
        // Gems that fused are switched off and no longer have a place to check.
        foreach (var gem in gems.Where(g => g.GameObject.ActiveSelf))
        {
            var p = gem.Transform.Position;
            Assert.InRange(p.X, centre.X - (inner.X / 2f), centre.X + (inner.X / 2f));
            Assert.InRange(p.Z, centre.Z - (inner.Z / 2f), centre.Z + (inner.Z / 2f));
            Assert.True(p.Y > centre.Y, $"{gem.Name} fell to {p}");
        }
    }

    [Fact]
    public void An_emptying_that_ends_while_the_board_still_refills_leaves_input_to_the_refill()
    {
        // Ten rows of eight make 80 cells, of which half are emptied below.
        using var play = LevelHarness.Start(LevelHarness.MakeLevel(Enumerable.Repeat("XXXXXXXX", 10).ToArray()));
        for (var i = 0; i < 15; i++)
        {
            play.Tally.AddGem(Drop(play, (GemModels)(1 + (i % 6)), new Vector3(5f + (i % 4 * 0.9f), 20f + i, 4.5f)));
        }

        // Stops while the emptying is still running, so that the refill begins before it ends and
        // the two holds overlap.
        play.RunFor(1.9);
        foreach (var cell in play.Grid.gridControllers.Take(40))
        {
            // The gem is switched off before the cell lets go of it, since afterwards GetGem could
            // no longer reach it.
            cell.GetGem()!.GameObject.SetActive(false);
            cell.SetGem(null);
        }

        play.Grid.GridsDownProcess();
        // Runs until both have finished. Whichever ends first must not give input back while the
        // other still needs it off.
        while (play.Grid.IsRefilling || play.Tally.IsEmptying)
        {
            Assert.False(play.Selection.isActive, "input came back while cells were still empty");
            play.Step();
        }

        Assert.True(play.Selection.isActive);
        play.AssertBoardFull();
    }
}
