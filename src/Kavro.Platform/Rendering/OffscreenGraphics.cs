using System.Collections.Concurrent;

namespace Kavro.Platform.Rendering;

/// <summary>Runs GPU work on one private thread that owns a hidden window, for callers (tests,
/// tools) whose threads change: a GL context only works on the thread that made it.</summary>
public static class OffscreenGraphics
{
    private static readonly BlockingCollection<Action> work = [];
    private static readonly Lazy<Thread> thread = new(StartThread);

    public static T Run<T>(Func<T> job)
    {
        _ = thread.Value;
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        work.Add(() =>
        {
            try
            {
                done.SetResult(job());
            }
            catch (Exception e)
            {
                done.SetException(e);
            }
        });
        return done.Task.GetAwaiter().GetResult();
    }

    private static Thread StartThread()
    {
        var started = new TaskCompletionSource();
        var t = new Thread(() =>
        {
            try
            {
                GraphicsContext.Open();
                started.SetResult();
            }
            catch (Exception e)
            {
                started.SetException(e);
                return;
            }
            foreach (var job in work.GetConsumingEnumerable()) job();
        }) { IsBackground = true, Name = "Kavro offscreen graphics" };
        t.Start();
        started.Task.GetAwaiter().GetResult();
        return t;
    }
}
