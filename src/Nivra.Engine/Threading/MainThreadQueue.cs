using System.Collections.Concurrent;
using Nivra.Engine.Logging;

namespace Nivra.Engine.Threading;

/// <summary>
/// Work posted from any thread and run on the main thread, in posting order, at the start of the
/// next frame. Work posted while the queue drains waits for the frame after.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> _queue = new();

    public int Count => _queue.Count;

    public void Post(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        _queue.Enqueue(work);
    }

    /// <summary>Main thread only: runs everything posted before this call began.</summary>
    public void Drain()
    {
        int count = _queue.Count;
        for (int i = 0; i < count && _queue.TryDequeue(out var work); i++)
        {
            try
            {
                work();
            }
            catch (Exception ex)
            {
                Log.Error("main", "posted work failed", ex);
            }
        }
    }
}
