using System.Collections.Concurrent;
using Microsoft.Data.Sqlite;

namespace Nivra.Backend.Storage;

/// <summary>
/// The database file: one writer thread with group commit, so writers queue in this process instead of
/// spinning on SQLite's busy lock, and a pool of reader sessions, which WAL lets run beside the writer.
/// </summary>
public sealed class SqliteDatabase : IDisposable
{
    private readonly string _connectionString;
    private readonly ConcurrentBag<SqlSession> _readers = new();
    private readonly SqlSession _writer;
    private readonly WriteQueue _writes;

    public SqliteDatabase(string path)
    {
        Path = path;
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
            ForeignKeys = true,
            DefaultTimeout = 10,
        }.ToString();
        _writer = Open();
        Pragma(_writer, "PRAGMA journal_mode=WAL;");
        Migrations.Apply(_writer);
        // Checkpoints copy the log into the file and fsync it, which stalls every queued write when the writer
        // does it. A background connection copies the log ahead, and the writer's own checkpoint (which lets
        // the log start over) runs only every 8000 pages (32 MiB), finding little left to do. The log file is
        // cut back to 64 MiB when it starts over.
        Pragma(_writer, "PRAGMA wal_autocheckpoint=8000; PRAGMA journal_size_limit=67108864;");
        _checkpointer = Open();
        _checkpoints = new Timer(_ => Checkpoint(), null, CheckpointEvery, CheckpointEvery);
        _writes = new WriteQueue(_writer);
    }

    private static readonly TimeSpan CheckpointEvery = TimeSpan.FromMilliseconds(250);
    private readonly SqlSession _checkpointer;
    private readonly Timer _checkpoints;
    private int _checkpointing;

    public string Path { get; }

    /// <summary>The database file and its write-ahead log, in bytes.</summary>
    public long SizeBytes => FileSize(Path) + FileSize(Path + "-wal");

    /// <summary>Queues <paramref name="work"/> for the writer; it runs in a BEGIN IMMEDIATE transaction, alone or with others.</summary>
    public Task<T> WriteAsync<T>(Func<SqlSession, T> work, CancellationToken ct = default) => _writes.Enqueue(work, ct);

    /// <summary>Reads run in one deferred transaction so that they see one consistent state.</summary>
    public T Read<T>(Func<SqlSession, T> work)
    {
        var session = _readers.TryTake(out var pooled) ? pooled : Open();
        try
        {
            return session.InTransaction(immediate: false, () => work(session));
        }
        finally
        {
            _readers.Add(session);
        }
    }

    public void Dispose()
    {
        _checkpoints.Dispose();
        while (Interlocked.CompareExchange(ref _checkpointing, 1, 0) != 0)
        {
            Thread.Yield();
        }
        _checkpointer.Dispose();
        _writes.Dispose();
        while (_readers.TryTake(out var reader))
        {
            reader.Dispose();
        }
        try
        {
            Pragma(_writer, "PRAGMA wal_checkpoint(TRUNCATE);");
        }
        catch (SqliteException)
        {
            // A checkpoint is only tidiness; the WAL is replayed at the next open.
        }
        _writer.Dispose();
    }

    private void Checkpoint()
    {
        if (Interlocked.CompareExchange(ref _checkpointing, 1, 0) != 0)
        {
            return;
        }
        try
        {
            // PASSIVE never waits for the writer or readers; what it cannot copy now it copies next time.
            Pragma(_checkpointer, "PRAGMA wal_checkpoint(PASSIVE);");
        }
        catch (SqliteException)
        {
            // Busy or interrupted: the next tick tries again, and the log stays valid meanwhile.
        }
        finally
        {
            Volatile.Write(ref _checkpointing, 0);
        }
    }

    private SqlSession Open()
    {
        var connection = new SqliteConnection(_connectionString);
        connection.Open();
        var session = new SqlSession(connection);
        // NORMAL in WAL mode never corrupts; a power cut may lose the last commits, not the file.
        Pragma(session, "PRAGMA synchronous=NORMAL; PRAGMA foreign_keys=ON; PRAGMA busy_timeout=10000;");
        return session;
    }

    private static void Pragma(SqlSession session, string sql)
    {
        using var command = session.Connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static long FileSize(string path) => File.Exists(path) ? new FileInfo(path).Length : 0;
}
