using System.Collections.Concurrent;

namespace Nivra.Realtime.Server.Transport;

/// <summary>
/// A few threads that write the TCP connections a logic batch filled. A connection always goes to the
/// same worker and each worker is woken at most once per batch, instead of one pool item per connection.
/// </summary>
internal sealed class FlushWorkers : IDisposable
{
    private readonly Worker[] _workers;
    private readonly Action<ServerConnection, Exception> _fault;
    private volatile bool _stopping;

    /// <param name="count">Worker threads.</param>
    /// <param name="fault">Told of a connection whose flush threw; the worker carries on with the others.</param>
    public FlushWorkers(int count, Action<ServerConnection, Exception> fault)
    {
        _fault = fault;
        _workers = Enumerable.Range(0, Math.Max(1, count)).Select(_ => new Worker()).ToArray();
        for (int i = 0; i < _workers.Length; i++)
        {
            var worker = _workers[i];
            worker.Thread = new Thread(() => Run(worker)) { IsBackground = true, Name = $"room-flush-{i}" };
            worker.Thread.Start();
        }
    }

    /// <summary>Logic thread: write this connection's queued bytes after <see cref="Wake"/>.</summary>
    public void Post(ServerConnection connection) => _workers[(connection.Id & int.MaxValue) % _workers.Length].Queue.Enqueue(connection);

    /// <summary>Logic thread, end of a batch: wake every worker that has connections to write.</summary>
    public void Wake()
    {
        foreach (var worker in _workers)
        {
            if (!worker.Queue.IsEmpty && Interlocked.Exchange(ref worker.Pending, 1) == 0)
                worker.Signal.Release();
        }
    }

    public void Dispose()
    {
        _stopping = true;
        foreach (var worker in _workers)
            worker.Signal.Release();
        foreach (var worker in _workers)
            worker.Thread?.Join();
    }

    private void Run(Worker worker)
    {
        while (!_stopping)
        {
            worker.Signal.Wait();
            // Cleared before draining: a post after this point wakes the worker again.
            Volatile.Write(ref worker.Pending, 0);
            while (worker.Queue.TryDequeue(out var connection))
            {
                // One connection's failure must never end the thread, and with it the process.
                try
                {
                    connection.Flush();
                }
                catch (Exception ex)
                {
                    _fault(connection, ex);
                }
            }
        }
    }

    private sealed class Worker
    {
        public readonly ConcurrentQueue<ServerConnection> Queue = new();
        public readonly SemaphoreSlim Signal = new(0);
        public int Pending;
        public Thread? Thread;
    }
}
