/*
 * Checks that the managers read through their static Instance members belong to the game running
 * on the calling thread. One test steps two games on two threads, held together frame by frame by
 * a shared Barrier, and compares the managers' hosts. Another keeps weak references to a game's
 * managers, disposes the game and looks for survivors after a collection. The last reads the
 * managers from a thread that has started no game.
 */
using System.Runtime.CompilerServices;
using GemFuse.Game.Board;
using GemFuse.Game.Levels;
using GemFuse.Game.Tests.Harness;
using GemFuse.Game.Ui;

namespace GemFuse.Game.Tests.Scenes;

/// <summary>Games in one process, each on its own thread: the managers belong to the game that made them.</summary>
public sealed class GamesSideBySideTests
{
    /// <summary>
    /// Five rows of three here and three rows of seven in Wide, so the shapes "3x5" and "7x3" tell
    /// whose grid a thread has read.
    /// </summary>
    private static readonly string[] Narrow = ["345", "424", "232", "343", "424"];
    private static readonly string[] Wide = ["3453423", "4242342", "2323434"];

    [Fact]
    public void Each_game_on_its_own_thread_sees_its_own_managers_frame_after_frame()
    {
        using var together = new Barrier(2);
        var seen = new string[2];
        // ToArray creates the threads once. Without it the second loop would run the query again
        // and join new threads that were never started.
        var players = new[] { Narrow, Wide }.Select((board, i) => new Thread(() => seen[i] = PlayOrSayWhy(board, together))).ToArray();

        foreach (var player in players)
        {
            player.Start();
        }

        foreach (var player in players)
        {
            player.Join();
        }

        Assert.Equal(["3x5", "7x3"], seen);
    }

    [Fact]
    public void A_finished_game_leaves_none_of_its_managers_reachable()
    {
        var managers = PlayAndEnd();

        // The second collection takes what finalizable objects still held until their finalizers
        // had run.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        Assert.Equal([], managers.Where(m => m.Reference.IsAlive).Select(m => m.Name));
    }

    [Fact]
    public void A_thread_without_a_running_game_sees_no_managers()
    {
        using var game = LevelHarness.Start(LevelHarness.MakeLevel(Narrow));
        object?[] seen = [];

        var other = new Thread(() => seen = [GridManager.Instance, SelectionManager.Instance, UIManager.Instance, LevelManager.Instance]);
        other.Start();
        other.Join();

        Assert.Equal([null, null, null, null], seen);
        // The game on this thread is still running, so the nulls above come from the other thread
        // and not from a game that has ended.
        Assert.NotNull(GridManager.Instance);
    }

    private static string PlayOrSayWhy(string[] board, Barrier together)
    {
        try
        {
            return PlayInStep(board, together);
        }
        catch (Exception failure)
        {
            // Leaving the barrier frees the other thread, which would otherwise wait forever for
            // this one. The message becomes the result, so the assertion shows it, while an
            // exception escaping a thread would end the process.
            together.RemoveParticipant();
            return failure.Message;
        }
    }

    // Both games step in turn, so each reads its managers right after the other game stepped.
    private static string PlayInStep(string[] board, Barrier together)
    {
        using var game = LevelHarness.Start(LevelHarness.MakeLevel(board));
        for (var frame = 0; frame < 120; frame++)
        {
            // The barrier releases both threads at once, so the two games run the same frame side
            // by side.
            together.SignalAndWait();
            game.Step();
            if (GridManager.Instance!.Host != game.Host || SelectionManager.Instance!.Host != game.Host)
            {
                together.RemoveParticipant();
                return "another game's managers";
            }
        }

        var shape = $"{game.Grid.Width}x{game.Grid.Height}";
        together.RemoveParticipant();
        return shape;
    }

    /// <summary>
    /// Kept out of line so that the local game and its temporaries are gone with this stack frame.
    /// Inlined, they could keep the managers reachable during the test's collection.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static List<(string Name, WeakReference Reference)> PlayAndEnd()
    {
        var game = LevelHarness.Start(LevelHarness.MakeLevel(Narrow));
        game.DrawChain(game.FindChain()!);
        game.Release();
        game.WaitForInput();
        List<(string, WeakReference)> managers =
        [
            ("GridManager", new WeakReference(GridManager.Instance)),
            ("SelectionManager", new WeakReference(SelectionManager.Instance)),
            ("TotalController", new WeakReference(TotalController.Instance)),
            ("LevelHelper", new WeakReference(LevelHelper.Instance)),
            ("LevelManager", new WeakReference(LevelManager.Instance)),
            ("UIManager", new WeakReference(UIManager.Instance)),
            ("the host", new WeakReference(game.Host)),
        ];
        // A weak reference to null also counts as not alive, so a missing manager would pass the
        // later check unnoticed. This proves that there was something to release.
        Assert.All(managers, m => Assert.True(m.Item2.IsAlive, m.Item1));
        game.Dispose();
        return managers;
    }
}
