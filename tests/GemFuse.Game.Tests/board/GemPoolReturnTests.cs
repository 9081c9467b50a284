/*
 * Follows gems out of their pools and back, after a fusion and after the collector empties. Queue
 * reads the live pool queue for a model, and the tests compare its length before gems are dropped
 * with its length after they return. A returned gem must also have its state, physics, layer,
 * scale and outline reset, since the next user receives that same object.
 */
using System.Numerics;
using GemFuse.Engine.Mathematics;
using GemFuse.Game.Board;
using GemFuse.Game.Scenes;
using GemFuse.Game.Tests.Harness;

namespace GemFuse.Game.Tests.Board;

/// <summary>Gems that leave play go back to their pools, and come out of them as their template made them.</summary>
public sealed class GemPoolReturnTests
{
    private static readonly string[] Board = ["345", "424", "232"];

    private static Queue<Engine.Scenes.GameObject> Queue(GemModels model) =>
        PoolManager.Instance!.poolDictionary[GridManager.GemTag((int)model)];

    [Fact]
    public void Fused_partners_go_back_to_their_pool_and_come_out_again_as_fresh_gems()
    {
        using var play = LevelHarness.Start(LevelHarness.MakeLevel(Board, goals: [(GemModels.Model4, 5), (GemModels.ModelAll, 20)]));
        // The length is taken before the two drops draw from this pool, so an equal length later
        // means that both gems came back.
        var waiting = Queue(GemModels.Model3).Count;
        var a = play.DropGem(GemModels.Model3, new Vector3(6.5f, 3.4f, 4.5f), taken: true);
        var b = play.DropGem(GemModels.Model3, new Vector3(6.5f, 5.5f, 4.5f), taken: true);
        var restScale = new Vector3(GemTemplates.RestScale);
        play.RunFor(1.0);

        Assert.Equal(GemModels.Model4, Assert.Single(play.Tally.allGem).GetGemModel());
        Assert.Equal(waiting, Queue(GemModels.Model3).Count);
        Assert.Contains(a.GameObject, Queue(GemModels.Model3));
        Assert.Contains(b.GameObject, Queue(GemModels.Model3));
        foreach (var gem in new[] { a, b })
        {
            Assert.False(gem.GameObject.ActiveSelf);
            // The parent is the holder named after the tag of model 3, so a returned gem also
            // leaves the collector's hierarchy.
            Assert.Equal(GridManager.GemTag(3), gem.Transform.Parent!.GameObject.Name);
            // Play changed these values while the gem was loose and fusing. One left unreset would
            // carry over to the next gem taken from the pool.
            Assert.Equal(GemStates.Normal, gem.GetGameStates());
            Assert.True(gem.triggerActive);
            Assert.True(gem._rigidbody.IsKinematic);
            Assert.True(gem._collider.Enabled);
            Assert.False(gem._collider.IsTrigger);
            Assert.Equal(GameLayers.Gems, gem.GameObject.Layer);
            Assert.Equal(restScale, gem.Transform.LocalScale);
            Assert.Equal(Color.Black, gem._outlinable!.FrontColor);
            Assert.True(gem._outlinable.Enabled);
        }

        // Fusion after fusion takes its partners from the pool without making copies.
        var copies = play.Host.Scenes.FindObjectsOfType<Gem>(includeInactive: true).Count;
        // Twelve more rounds take 24 Model3 gems. If partners failed to return, the pool would run
        // dry and have to grow, which the object count below would show.
        for (var round = 0; round < 12; round++)
        {
            play.DropGem(GemModels.Model3, new Vector3(5.5f, 3.4f, 4.5f), taken: true);
            play.DropGem(GemModels.Model3, new Vector3(5.5f, 5.5f, 4.5f), taken: true);
            play.RunFor(1.0);
        }

        // Inactive gems are included, so the total covers those waiting in pools as well as those
        // in play.
        Assert.Equal(copies, play.Host.Scenes.FindObjectsOfType<Gem>(includeInactive: true).Count);
        // Thirteen fusions make 13 Model4 gems against a goal of 5, so the goal count must stop at
        // 0 and not go negative.
        Assert.Equal(0, play.Goals.goalOptions[0].count);
    }

    [Fact]
    public void The_collector_emptying_gives_its_gems_back_to_their_pools()
    {
        using var play = LevelHarness.Start(LevelHarness.MakeLevel(Board));
        var models = new[] { GemModels.Model1, GemModels.Model2, GemModels.Model3, GemModels.Model4, GemModels.Model5 };
        var waiting = models.Select(m => Queue(m).Count).ToArray();
        var dropped = new List<Gem>();
        for (var i = 0; i < 15; i++)
        {
            // Fifteen gems over five models makes three of each, and the fifteenth sets off the
            // emptying.
            dropped.Add(play.DropGem(models[i % 5], new Vector3(5f + (i % 4 * 0.9f), 20f + i, 4.5f), taken: true));
        }

        play.RunFor(3.0);

        Assert.Empty(play.Tally.allGem);
        Assert.Equal(waiting, models.Select(m => Queue(m).Count).ToArray());
        // Each gem is checked against the pool of the model it has now, so landing in another
        // model's pool would fail.
        Assert.All(dropped, g => Assert.Equal(GridManager.GemTag((int)g.GetGemModel()), g.Transform.Parent!.GameObject.Name));
        // No gem may stay parented to the tally, or it would travel along with the collector next
        // time.
        Assert.Equal(0, play.Tally.Transform.ChildCount);
    }
}
