/*
 * Checks the object pool: how copies are made, handed out, released and returned on a timer. Make
 * builds a host with one pool under the tag "token", and the tests then call GetPoolObject and
 * ReleaseObject directly. Each tag has a queue of free copies and a holder object that is their
 * parent. A copy is handed out inactive, and the caller switches it on.
 */
using System.Numerics;
using GemFuse.Engine;
using GemFuse.Engine.Logging;
using GemFuse.Engine.Scenes;
using GemFuse.Game.Board;

namespace GemFuse.Game.Tests.Board;

public sealed class PoolManagerTests
{
    private static readonly ObjectTemplate Token = new("Token", host => new GameObject(host, "Token"));

    private static (GameHost Host, PoolManager Pool) Make(float returnTime = 0f, int size = 2)
    {
        var host = new GameHost(new GameHostOptions { RethrowExceptions = true, Log = new GameLog() });
        PoolManager pool;
        // The entry must be in the list before this scope closes, because the holder and its
        // copies are expected as soon as Make returns, with no frame run in between.
        using (host.Scenes.BeginConstruction())
        {
            pool = new GameObject(host, "PoolManager").AddComponent<PoolManager>();
            pool.pools.Add(new Pool { tag = "token", template = Token, size = size, returnTime = returnTime });
        }

        return (host, pool);
    }

    [Fact]
    public void Copies_are_made_inactive_under_a_holder_and_handed_out_oldest_released_first()
    {
        var (host, pool) = Make();
        using var _ = host;
        var holder = host.Scenes.Find("token")!;
        Assert.Equal(2, holder.Transform.ChildCount);

        // These two calls use up both copies, so what comes back later can only be what was
        // released.
        var a = pool.GetPoolObject("token", new Vector3(1, 2, 3), Quaternion.Identity, false, 1f)!;
        var b = pool.GetPoolObject("token", Vector3.Zero, Quaternion.Identity, false, 1f)!;
        Assert.False(a.ActiveSelf);
        Assert.Equal(new Vector3(1, 2, 3), a.Transform.Position);

        pool.ReleaseObject("token", b, false);
        pool.ReleaseObject("token", a, false);
        // b was released before a, so it leaves the queue first.
        Assert.Same(b, pool.GetPoolObject("token", Vector3.Zero, Quaternion.Identity, false, 1f));
        Assert.Same(a, pool.GetPoolObject("token", Vector3.Zero, Quaternion.Identity, false, 1f));
    }

    [Fact]
    public void An_empty_queue_grows_the_pool_under_its_holder()
    {
        var (host, pool) = Make(size: 0);
        using var _ = host;
        var copy = pool.GetPoolObject("token", Vector3.Zero, Quaternion.Identity, false, 1f)!;
        Assert.Same(host.Scenes.Find("token")!.Transform, copy.Transform.Parent);
        pool.ReleaseObject("token", copy, false);
        // A copy made on demand joins the queue when released, so the pool keeps its new size.
        Assert.Single(pool.poolDictionary["token"]);
    }

    [Fact]
    public void A_grown_copy_goes_under_its_holder_even_when_an_older_object_bears_the_tag_as_its_name()
    {
        // Designer-placed gems are named like their pool's tag and exist before the pool.
        using var host = new GameHost(new GameHostOptions { RethrowExceptions = true });
        // This object is older than the holder and has the same name, so a lookup by name could
        // find it instead. The pool must keep its own reference to the holder.
        var namesake = new GameObject(host, "token");
        PoolManager pool;
        using (host.Scenes.BeginConstruction())
        {
            pool = new GameObject(host, "PoolManager").AddComponent<PoolManager>();
            pool.pools.Add(new Pool { tag = "token", template = Token, size = 0 });
        }

        var grown = pool.GetPoolObject("token", Vector3.Zero, Quaternion.Identity, false, 1f)!;

        Assert.NotSame(namesake.Transform, grown.Transform.Parent);
        Assert.Equal("token", grown.Transform.Parent!.GameObject.Name);
    }

    /// <summary>
    /// Either the pool's time or the caller's flag is enough to start the timer. In the third case
    /// the caller's 2.5 s wins over the pool's 7 s, and with neither set the copy stays out.
    /// </summary>
    [Theory]
    // Pool switch, caller's flag, caller's time, seconds after which the copy is back (null: never).
    [InlineData(1f, false, 1f, 1.0)]
    [InlineData(0f, true, 2.5f, 2.5)]
    [InlineData(7f, true, 2.5f, 2.5)]
    [InlineData(0f, false, 1f, null)]
    public void A_copy_returns_by_itself_after_real_seconds_only_when_asked(float poolReturn, bool returnObject, float returnTime, double? backAfter)
    {
        var (host, pool) = Make(poolReturn);
        using var _ = host;
        // With game time stopped, a copy can come back only if its timer counts real time.
        host.Time.TimeScale = 0f;
        var copy = pool.GetPoolObject("token", Vector3.Zero, Quaternion.Identity, returnObject, returnTime)!;
        copy.SetActive(true);

        // The check brackets the moment by two frames on each side: for 1.0 s the copy is still
        // out after 58 frames and back after 62. In the null case it must still be out after 182
        // frames, about three seconds.
        host.RunFrames((int)((backAfter ?? 3.0) * 60) - 2, 1f / 60f);
        Assert.True(copy.ActiveSelf);
        host.RunFrames(4, 1f / 60f);
        Assert.Equal(backAfter is null, copy.ActiveSelf);
    }

    [Fact]
    public void An_unknown_tag_answers_none_with_the_warning()
    {
        var (host, pool) = Make();
        using var _ = host;
        // A missing tag is reported by null and a log entry, not by an exception, which this host
        // would rethrow.
        Assert.Null(pool.GetPoolObject("Gem9", Vector3.Zero, Quaternion.Identity, false, 1f));
        Assert.True(host.Log.Contains(LogLevel.Warning, PoolManager.MissingTagWarning));
    }
}
