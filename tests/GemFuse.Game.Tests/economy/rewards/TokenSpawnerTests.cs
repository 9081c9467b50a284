/*
 * Follows pooled reward icons from launch to landing: hearts that fly from a store item to the
 * heart counter, coins that fly from a world point to the coin icon, and a coin marker that stays
 * over its point. Each test takes a spawner or marker from the pool, starts it and checks
 * positions and active states at chosen times. Landed icons go back to their own queue but stay
 * children of the spawner, so the tests can still read where they ended. The spawner itself
 * returns to the pool later than its icons.
 */
using System.Numerics;
using GemFuse.Engine.Scenes;
using GemFuse.Engine.UI;
using GemFuse.Game.Economy.Rewards;
using GemFuse.Game.Feedback;

namespace GemFuse.Game.Tests.Economy.Rewards;

public sealed class TokenSpawnerTests
{
    /// <summary>
    /// The return time is 3 s plus 0.1 s per heart, so 3 hearts give 3.3 s. A negative amount
    /// behaves like zero: no heart, but the same 3 s wait.
    /// </summary>
    [Theory]
    // Hearts asked for, seconds after the start at which the spawner goes back to the pool.
    [InlineData(0, 3.0)]
    [InlineData(1, 3.1)]
    [InlineData(3, 3.3)]
    [InlineData(-2, 3.0)]
    public void The_spawner_launches_one_heart_per_amount_and_goes_back_to_the_pool_3_s_after_the_last(int amount, double releasedAfter)
    {
        using var run = EconomyHost.Start();
        var source = run.AddOnCanvas<Image>("StoreItem").GameObject;
        // Taken before the launch, because the final count depends on it: the queue ends at its
        // old size, or at the number of hearts if the pool had to grow.
        var imagesBefore = run.Waiting(HeartSpawner.TokenPoolTag);
        var spawner = TakeSpawner(run);

        spawner.StartCreateHearts(amount, source, run.HeartCounter);
        // Stops 0.05 s before the expected return, and the later run ends 0.05 s after it, so the
        // return is pinned to a window of a tenth of a second.
        run.RunFor(releasedAfter - 0.05);

        Assert.True(spawner.GameObject.ActiveSelf);
        Assert.Same(run.Canvas.Transform, spawner.Transform.Parent);
        Assert.Equal(Math.Max(amount, 0), spawner.Transform.ChildCount);
        run.RunFor(0.1);
        Assert.False(spawner.GameObject.ActiveSelf);
        Assert.Contains(spawner.GameObject, run.Pool.poolDictionary[HeartSpawner.SpawnerPoolTag]);
        // Every heart that flew is back in its queue too, inactive.
        Assert.Equal(Math.Max(imagesBefore, Math.Max(amount, 0)), run.Waiting(HeartSpawner.TokenPoolTag));
        Assert.All(Children(spawner), t => Assert.False(t.ActiveSelf));
    }

    [Fact]
    public void Hearts_leave_one_every_tenth_of_a_second_from_the_spawner_point_and_each_lands_about_095_s_later()
    {
        using var run = EconomyHost.Start();
        var source = run.AddOnCanvas<Image>("StoreItem", anchor: new Vector2(0.3f, 0.4f)).GameObject;
        var spawner = TakeSpawner(run);

        spawner.StartCreateHearts(3, source, run.HeartCounter);

        Assert.Equal(ScreenPoint(source), ScreenPoint(spawner.GameObject));
        // Single also proves that exactly one heart leaves at once, in the same call and before
        // any frame has run.
        var first = Children(spawner).Single();
        Assert.True(first.ActiveSelf);
        Assert.Equal(ScreenPoint(source), ScreenPoint(first));
        Assert.Equal(Vector3.Zero, first.Transform.LocalScale);
        int[] expected = [1, 2, 3];
        foreach (var count in expected)
        {
            // Checked before the clock moves, so the counts 1, 2 and 3 belong to 0, 0.1 and 0.2 s,
            // and the loop ends at 0.3 s.
            Assert.Equal(count, Children(spawner).Count(t => t.ActiveSelf));
            run.RunFor(0.1);
        }

        // 0.3 s in: the first heart has grown to 0.8 and scattered within a tenth of the screen width.
        var offset = ScreenPoint(first) - ScreenPoint(source);
        Assert.Equal(0.8f, first.Transform.LocalScale.X, 3);
        // The scatter is measured in canvas units, so the limit is multiplied by the canvas scale
        // to compare it with screen positions; 0.01 allows for rounding.
        Assert.InRange(Math.Abs(offset.X), 0f, 0.1f * run.Host.Screen.Width * Scale(run) + 0.01f);
        // Now 1.0 s in: the first heart landed at about 0.95 s, while the third left at 0.2 s and
        // flies until about 1.15 s. The next 0.2 s takes the clock past that.
        run.RunFor(0.7);
        Assert.False(first.ActiveSelf);
        Assert.True(Children(spawner)[2].ActiveSelf);
        run.RunFor(0.2);
        Assert.All(Children(spawner), t => Assert.False(t.ActiveSelf));
    }

    [Fact]
    public void Each_heart_flies_to_where_the_target_is_when_its_own_final_flight_starts()
    {
        using var run = EconomyHost.Start();
        var source = run.AddOnCanvas<Image>("StoreItem").GameObject;
        var target = run.HeartCounter.GetComponent<RectTransform>()!;
        var spawner = TakeSpawner(run);
        var a = target.GetScreenPosition();

        spawner.StartCreateHearts(3, source, target.GameObject);
        // Final flights start 0.45, 0.55 and 0.65 s after the start; the target moves between them.
        run.RunFor(0.5);
        // Moved at 0.5 s, after the first heart has fixed its goal at 0.45 s and before the second
        // does at 0.55 s. The second move, at 0.6 s, falls before the third heart's 0.65 s.
        target.AnchoredPosition += new Vector2(200f, -300f);
        var b = target.GetScreenPosition();
        run.RunFor(0.1);
        target.AnchoredPosition += new Vector2(100f, -100f);
        var c = target.GetScreenPosition();
        run.RunFor(1.0);

        // Children come in launch order, so index 0, 1 and 2 match the targets a, b and c. The
        // hearts are inactive by now but keep their last position.
        var hearts = Children(spawner);
        Assert.All(hearts, t => Assert.False(t.ActiveSelf));
        AssertNear(a, ScreenPoint(hearts[0]));
        AssertNear(b, ScreenPoint(hearts[1]));
        AssertNear(c, ScreenPoint(hearts[2]));
    }

    [Fact]
    public void Coins_burst_from_the_camera_view_of_a_world_point_and_fly_into_the_coin_icon()
    {
        using var run = EconomyHost.Start();
        var gem = new GameObject(run.Host, "Gem");
        // A point in the world with no RectTransform, so its place on the canvas has to come from
        // the main camera.
        gem.Transform.Position = new Vector3(2f, -3f, 0f);
        var spawner = run.Pool.GetPoolObject(CoinSpawner.SpawnerPoolTag, Vector3.Zero, Quaternion.Identity, false, 0f)!.GetComponent<CoinSpawner>()!;

        spawner.StartCreateTokens(2, gem);

        var seen = run.Camera.WorldToScreenPoint(gem.Transform.Position);
        AssertNear(new Vector2(seen.X, seen.Y), ScreenPoint(spawner.GameObject));
        run.RunFor(1.2);
        var icon = ScreenPoint(run.Ui.coinImage!.GameObject);
        Assert.All(Children(spawner), t => AssertNear(icon, ScreenPoint(t)));
        // Looks the children up in the token queue itself, which shows that the coins were handed
        // back and not merely hidden.
        Assert.Equal(2, Children(spawner).Count(t => run.Pool.poolDictionary[CoinSpawner.TokenPoolTag].Contains(t)));
        // 3.4 s in all, enough for the spawner's own, later return.
        run.RunFor(2.2);
        Assert.Contains(spawner.GameObject, run.Pool.poolDictionary[CoinSpawner.SpawnerPoolTag]);
        Assert.False(spawner.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_coin_marker_sits_behind_the_hud_over_its_point_sounds_after_half_a_second_and_returns_after_four()
    {
        using var run = EconomyHost.Start();
        var gem = new GameObject(run.Host, "Gem");
        gem.Transform.Position = new Vector3(-1f, 1f, 0f);
        var marker = run.Pool.GetPoolObject(CoinOnCorrect.PoolTag, Vector3.Zero, Quaternion.Identity, false, 0f)!.GetComponent<CoinOnCorrect>()!;
        var clip = AudioManager.Instance!.coinOnCorrect;

        marker.OnGetPool(gem);

        Assert.True(marker.GameObject.ActiveSelf);
        Assert.Same(run.Canvas.Transform, marker.Transform.Parent);
        // The first sibling is drawn before the others, which puts the marker behind the rest of
        // the HUD.
        Assert.Equal(0, marker.Transform.GetSiblingIndex());
        // Moving an object under a scaled canvas can change its local scale, so the marker must
        // end up at exactly one.
        Assert.Equal(Vector3.One, marker.Transform.LocalScale);
        var seen = run.Camera.WorldToScreenPoint(gem.Transform.Position);
        AssertNear(new Vector2(seen.X, seen.Y), ScreenPoint(marker.GameObject));
        // The sound is missing at 0.45 s and played once by 0.55 s. The marker is still out at
        // 3.95 s and back in its queue at 4.05 s.
        run.RunFor(0.45);
        Assert.Equal(0, run.OneShots(clip));
        run.RunFor(0.1);
        Assert.Equal(1, run.OneShots(clip));
        run.RunFor(3.4);
        Assert.True(marker.GameObject.ActiveSelf);
        run.RunFor(0.1);
        Assert.False(marker.GameObject.ActiveSelf);
        Assert.Contains(marker.GameObject, run.Pool.poolDictionary[CoinOnCorrect.PoolTag]);
    }

    /// <summary>
    /// Taken from the pool and not built by hand, since the tests check that it returns to the
    /// queue it came from.
    /// </summary>
    private static HeartSpawner TakeSpawner(EconomyHost run) =>
        run.Pool.GetPoolObject(HeartSpawner.SpawnerPoolTag, Vector3.Zero, Quaternion.Identity, false, 0f)!.GetComponent<HeartSpawner>()!;

    /// <summary>
    /// Includes inactive children and copies them into a list, so the result does not change when
    /// more icons are launched; call it again for a later state.
    /// </summary>
    private static List<GameObject> Children(Component spawner) =>
        [.. Enumerable.Range(0, spawner.Transform.ChildCount).Select(i => spawner.Transform.GetChild(i).GameObject)];

    private static Vector2 ScreenPoint(GameObject obj) => obj.GetComponent<RectTransform>()!.GetScreenPosition();

    private static float Scale(EconomyHost run) => run.Canvas.GetComponent<Canvas>()!.ScaleFactor;

    /// <summary>
    /// Positions come out of float arithmetic over many frames, so a distance under 0.01 counts as
    /// equal.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");
}
