using System.Collections.Concurrent;

namespace GemFuse.Engine.Raylib.Tests;

/// <summary>
/// One thread for every window a test opens. The windowing and GL libraries keep per-thread state; opening windows
/// from whichever pool thread xunit picks crashed the test host now and then, so all of them open here.
/// </summary>
internal static class WindowThread
{
    private static readonly BlockingCollection<Action> Work = [];
    private static readonly Thread Thread = StartThread();

    /// <summary>Runs <paramref name="action"/> on the window thread and waits for it; its failure is rethrown here.</summary>
    public static T Run<T>(Func<T> action)
    {
        _ = Thread;
        T result = default!;
        Exception? failure = null;
        using var done = new ManualResetEventSlim();
        Work.Add(() =>
        {
            try
            {
                result = action();
            }
            catch (Exception ex)
            {
                failure = ex;
            }
            finally
            {
                done.Set();
            }
        });

        if (!done.Wait(TimeSpan.FromMinutes(2)))
        {
            throw new TimeoutException("The window thread did not finish within two minutes.");
        }

        return failure is null ? result : throw new InvalidOperationException("The window run failed.", failure);
    }

    private static Thread StartThread()
    {
        var thread = new Thread(() =>
        {
            foreach (var action in Work.GetConsumingEnumerable())
            {
                action();
            }
        })
        {
            IsBackground = true,
            Name = "Window tests",
        };
        thread.Start();
        return thread;
    }
}
