using System.Collections.Concurrent;

namespace Revude.Engine;

/// <summary>
/// Hands work finished on other threads (web requests, background loads) back to the main loop,
/// which runs it at the start of the next frame before any component steps.
/// </summary>
public sealed class MainThreadQueue
{
    readonly ConcurrentQueue<Action> queue = new();

    public void Post(Action action) => queue.Enqueue(action);

    internal void Drain()
    {
        // Only what is queued now: work posted while draining waits for the next frame.
        int n = queue.Count;
        for (int i = 0; i < n && queue.TryDequeue(out var a); i++)
        {
            try { a(); }
            catch (Exception e) { Log.Error($"main-thread task failed: {e}"); }
        }
    }

    public int Pending => queue.Count;
}
