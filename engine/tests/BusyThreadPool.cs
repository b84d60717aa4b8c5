namespace Revude.Engine.Tests;

/// <summary>
/// Holds every thread-pool thread until disposed (or until <paramref name="releaseAfter"/> has
/// passed), as a loaded machine does: work queued meanwhile waits its turn.
/// </summary>
sealed class BusyThreadPool : IDisposable
{
    readonly ManualResetEventSlim gate = new();
    readonly CountdownEvent finished;

    public BusyThreadPool(TimeSpan? releaseAfter = null)
    {
        ThreadPool.GetMinThreads(out int workers, out _);
        int n = workers * 2;
        finished = new CountdownEvent(n);
        for (int i = 0; i < n; i++) ThreadPool.UnsafeQueueUserWorkItem(_ => { gate.Wait(); finished.Signal(); }, null);
        if (releaseAfter is { } after)
        {
            // A dedicated thread, not the pool's timer queue, so the release itself never waits.
            var t = new Thread(() => { Thread.Sleep(after); gate.Set(); }) { IsBackground = true };
            t.Start();
        }
    }

    public void Dispose()
    {
        gate.Set();
        finished.Wait();
        gate.Dispose();
        finished.Dispose();
    }
}
