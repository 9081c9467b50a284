/*
 * Tests a single gem's behaviour: its jump from the board into the collector, its selected and
 * resting looks, and the states in which it refuses to fuse. Gems are taken from a cell of a
 * started level or dropped at a position, and the harness then runs time so that tweens and
 * physics can finish. Starting a look cancels the one already running, so the last call decides
 * how the gem ends up.
 */
using System.Numerics;
using GemFuse.Game.Board;
using GemFuse.Game.Scenes;
using GemFuse.Game.Tests.Harness;

namespace GemFuse.Game.Tests.Board;

public sealed class GemTests
{
    private static readonly string[] Board = ["345", "424", "232"];

    /// <summary>
    /// The landing X is held between 5 and 8: 2.3 becomes 5, 9.1 becomes 8, and 6.4 stays. The
    /// landing height is 6.5 for starts at 0 and 7, and 8 for a start at 10.
    /// </summary>
    [Theory]
    [InlineData(2.3f, 0f, 5f, 6.5f)]
    [InlineData(9.1f, 0f, 8f, 6.5f)]
    [InlineData(6.4f, 0f, 6.4f, 6.5f)]
    [InlineData(3f, 7f, 5f, 6.5f)]
    [InlineData(3f, 10f, 5f, 8f)]
    public void The_jump_lands_in_the_collector_at_the_clamped_spot(float x, float y, float expectedX, float expectedY)
    {
        using var play = LevelHarness.Start(LevelHarness.MakeLevel(Board));
        var gem = play.Cell(0, 0).GetGem()!;
        // The cell lets go of the gem first, so the board no longer owns it while it jumps.
        play.Cell(0, 0).SetGem(null);
        gem.Transform.Position = new Vector3(x, y, 0f);
        gem._collider.Enabled = false;

        gem.MovePositionZ();
        play.RunFor(0.6);

        var p = gem.Transform.Position;
        Assert.Equal(expectedX, p.X, 3);
        Assert.Equal(expectedY, p.Y, 1);
        Assert.Equal(4.5f, p.Z, 2);
        // After landing, the gem is driven by physics and has a solid collider.
        Assert.False(gem._rigidbody.IsKinematic);
        Assert.False(gem._collider.IsTrigger);
    }

    [Fact]
    public void The_selected_look_starts_model_one_at_048_and_rest_returns_every_model_to_051()
    {
        using var play = LevelHarness.Start(LevelHarness.MakeLevel(["1"], minGem: 1, maxGem: 1));
        var gem = play.Cell(0, 0).GetGem()!;

        gem.PunchEffect(true, false, 0.025f);
        // No frame has run since the call, so the starting scale is set at once and not reached by
        // a tween.
        Assert.Equal(new Vector3(0.48f), gem.Transform.LocalScale);
        play.RunFor(0.3);
        gem.PunchEffect(false, false, 0.025f);
        play.RunFor(0.3);
        Assert.Equal(new Vector3(GemTemplates.RestScale), gem.Transform.LocalScale);
        // Reaching the right scale is not enough: the sequence must also have ended, or it could
        // still change the gem later.
        Assert.False(gem.punchSequence!.IsActive);
    }

    [Fact]
    public void A_new_look_call_cancels_the_running_one()
    {
        using var play = LevelHarness.Start(LevelHarness.MakeLevel(["2"], minGem: 2, maxGem: 2));
        var gem = play.Cell(0, 0).GetGem()!;
        gem.PunchEffect(true, false, 0.025f);
        // The running sequences are kept in locals because the next calls put new ones into the
        // gem's fields.
        var first = gem.punchSequence!;
        gem.SetOutlinable(true);
        var outline = gem.outlineSequence!;

        gem.PunchEffect(false, false, 0.025f);
        gem.SetOutlinable(false);

        Assert.False(first.IsActive);
        Assert.False(outline.IsActive);
        play.RunFor(0.3);
        // The end values belong to the second call, so the cancelled outline no longer writes to
        // the gem.
        Assert.Equal(Engine.Mathematics.Color.Black, gem._outlinable!.FrontColor);
        Assert.Equal(1f, gem._outlinable.FrontDilateShift);
    }

    [Fact]
    public void A_loose_gem_touching_a_jumping_gem_or_a_fusing_gem_does_not_fuse_with_it()
    {
        using var play = LevelHarness.Start(LevelHarness.MakeLevel(Board));
        // The state is set after the drop so that it overrides whatever DropGem left. With one
        // model for all four gems, the state is what decides whether a touching pair fuses.
        Gem Make(GemStates state, Vector3 at)
        {
            var gem = play.DropGem(GemModels.Model3, at);
            gem.SetGemState(state);
            return gem;
        }

        // The pairs stand two units apart in X, so each gem meets its own partner. The loose gem
        // lies below in the first pair and falls from above in the second, which covers contact
        // from both sides.
        var loose = Make(GemStates.RigidbodyActive, new Vector3(5.5f, 3.4f, 4.5f));
        var jumping = Make(GemStates.Clicked, new Vector3(5.5f, 5f, 4.5f));
        var fusing = Make(GemStates.Finish, new Vector3(7.5f, 3.4f, 4.5f));
        var third = Make(GemStates.RigidbodyActive, new Vector3(7.5f, 5f, 4.5f));
        play.RunFor(1.5);

        Assert.True(loose.GameObject.ActiveSelf && jumping.GameObject.ActiveSelf);
        Assert.True(fusing.GameObject.ActiveSelf && third.GameObject.ActiveSelf);
        Assert.Equal(GemStates.RigidbodyActive, loose.GetGameStates());
    }
}
