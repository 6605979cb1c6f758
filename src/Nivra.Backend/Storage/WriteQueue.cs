using System.Collections.Concurrent;

namespace Nivra.Backend.Storage;

/// <summary>
/// The single writer: one thread takes queued writes in arrival order and commits up to
/// <see cref="MaxBatch"/> of them per transaction (group commit). Each write still sees every earlier one,
/// and its task completes only after the commit that holds it.
/// </summary>
public sealed class WriteQueue : IDisposable
{
    public const int MaxBatch = 256;

    private readonly BlockingCollection<IPendingWrite> _queue = new();
    private readonly SqlSession _writer;
    private readonly Action<SqlSession> _checkpoint;
    private readonly StorageHealth _health;
    private readonly Thread _thread;
    private int _checkpointWanted;

    /// <param name="writer">The one connection that writes.</param>
    /// <param name="checkpoint">Run on the writer between two batches when <see cref="RequestCheckpoint"/> asked for it.</param>
    /// <param name="health">Told after every batch whether the disk took it.</param>
    public WriteQueue(SqlSession writer, Action<SqlSession> checkpoint, StorageHealth health)
    {
        _writer = writer;
        _checkpoint = checkpoint;
        _health = health;
        _thread = new Thread(Run) { IsBackground = true, Name = "backend database writer" };
        _thread.Start();
    }

    public Task<T> Enqueue<T>(Func<SqlSession, T> work, CancellationToken ct)
    {
        var pending = new PendingWrite<T>(work);
        try
        {
            _queue.Add(pending, ct);
        }
        catch (InvalidOperationException)
        {
            throw new ObjectDisposedException(nameof(WriteQueue), "the database is closed");
        }
        return pending.Task;
    }

    /// <summary>Asks the writer thread to run the checkpoint once, after the batch it is on.</summary>
    public void RequestCheckpoint() => Volatile.Write(ref _checkpointWanted, 1);

    public void Dispose()
    {
        _queue.CompleteAdding();
        _thread.Join();
        _queue.Dispose();
    }

    private void Run()
    {
        var batch = new List<IPendingWrite>(MaxBatch);
        var work = new List<Action<SqlSession>>(MaxBatch);
        foreach (var first in _queue.GetConsumingEnumerable())
        {
            batch.Add(first);
            while (batch.Count < MaxBatch && _queue.TryTake(out var next))
            {
                batch.Add(next);
            }
            work.AddRange(batch.Select(p => (Action<SqlSession>)p.Run));
            string? storageFailure = null;
            try
            {
                _writer.InBatch(work, (i, e) =>
                {
                    storageFailure ??= StorageHealth.IsStorageFailure(e) ? e.Message : null;
                    batch[i].Fail(e);
                });
            }
            catch (Exception e)
            {
                storageFailure ??= StorageHealth.IsStorageFailure(e) ? e.Message : null;
                batch.ForEach(p => p.Fail(e));
            }
            if (storageFailure is null)
            {
                _health.Succeeded();
            }
            else
            {
                _health.Failed(storageFailure);
            }
            batch.ForEach(p => p.Complete());
            batch.Clear();
            work.Clear();
            if (Interlocked.Exchange(ref _checkpointWanted, 0) == 1)
            {
                _checkpoint(_writer);
            }
        }
    }

    private interface IPendingWrite
    {
        void Run(SqlSession session);
        void Fail(Exception e);
        void Complete();
    }

    private sealed class PendingWrite<T>(Func<SqlSession, T> work) : IPendingWrite
    {
        private readonly TaskCompletionSource<T> _done = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private T? _result;
        private Exception? _error;

        public Task<T> Task => _done.Task;

        public void Run(SqlSession session) => _result = work(session);

        public void Fail(Exception e) => _error ??= e;

        public void Complete()
        {
            if (_error is null)
            {
                _done.TrySetResult(_result!);
            }
            else
            {
                _done.TrySetException(_error);
            }
        }
    }
}
