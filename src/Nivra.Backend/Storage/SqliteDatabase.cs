using System.Collections.Concurrent;
using Microsoft.Data.Sqlite;
using Microsoft.Win32.SafeHandles;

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
        OwnerOnlyFiles.Prepare(path);
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
            ForeignKeys = true,
            DefaultTimeout = 10,
        }.ToString();
        _writer = Open();
        try
        {
            Pragma(_writer, "PRAGMA journal_mode=WAL;");
            Migrations.Apply(_writer);
            // A checkpoint copies the log into the file and fsyncs both; on the writer it would stall every queued
            // write. So the writer never checkpoints on its own (but as a last resort at 64 MiB of log): a background
            // connection copies the log every 50 ms, and once the log holds RestartFrames pages the writer, between
            // two batches, copies the few pages written since, which lets the log start over from its beginning.
            // A log that grew past 64 MiB anyway is cut back to that when it starts over. The writer keeps up to
            // 64 MiB of pages in memory, so the pages it keeps touching are not read again from the files.
            Pragma(_writer, "PRAGMA wal_autocheckpoint=16384; PRAGMA journal_size_limit=67108864; PRAGMA cache_size=-65536;");
            _checkpointer = Open();
        }
        catch
        {
            // Not a database, one from a newer backend, or a file it cannot write: only the writer is open yet.
            _writer.Dispose();
            throw;
        }
        // Our own handle on the file, only to fsync it (never written through; Windows flushes only writable
        // handles). Closed after every connection, because on Unix closing any handle drops the process's locks.
        try
        {
            _fileToSync = File.OpenHandle(path, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete);
        }
        catch
        {
            _checkpointer.Dispose();
            _writer.Dispose();
            throw;
        }
        _checkpoints = new Timer(_ => Checkpoint(), null, CheckpointEvery, CheckpointEvery);
        _writes = new WriteQueue(_writer, WriterCheckpoint, Health);
    }

    /// <summary>Whether the last write batch reached the disk.</summary>
    public StorageHealth Health { get; } = new();

    /// <summary>Log pages (4 KiB each) after which the writer helps the log start over.</summary>
    private const int RestartFrames = 4096;
    private static readonly TimeSpan CheckpointEvery = TimeSpan.FromMilliseconds(50);
    private readonly SqlSession _checkpointer;
    private readonly Timer _checkpoints;
    private readonly SafeFileHandle _fileToSync;
    private int _checkpointing;
    private long _copiedBefore;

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
        _fileToSync.Dispose();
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
            var (_, logFrames, copied) = PassiveCheckpoint(_checkpointer);
            // SQLite fsyncs the file only when a checkpoint copies the whole log, which only the writer's can;
            // syncing what we copied here leaves that fsync little to write.
            if (copied != _copiedBefore)
            {
                RandomAccess.FlushToDisk(_fileToSync);
            }
            _copiedBefore = copied;
            if (logFrames >= RestartFrames)
            {
                // Just copied: what is left for the writer is only what it wrote meanwhile.
                _writes.RequestCheckpoint();
            }
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            // Busy, interrupted or a failed fsync: the next tick tries again, and the log stays valid meanwhile.
        }
        finally
        {
            Volatile.Write(ref _checkpointing, 0);
        }
    }

    private static void WriterCheckpoint(SqlSession writer)
    {
        try
        {
            PassiveCheckpoint(writer);
        }
        catch (SqliteException)
        {
            // The background connection will ask again after its next copy.
        }
    }

    /// <summary>Runs a PASSIVE checkpoint; answers SQLite's (busy, pages in the log, pages copied).</summary>
    private static (long Busy, long LogFrames, long Copied) PassiveCheckpoint(SqlSession session)
    {
        using var command = session.Connection.CreateCommand();
        command.CommandText = "PRAGMA wal_checkpoint(PASSIVE);";
        using var reader = command.ExecuteReader();
        return reader.Read() ? (reader.GetInt64(0), reader.GetInt64(1), reader.GetInt64(2)) : (0, 0, 0);
    }

    private SqlSession Open()
    {
        var connection = new SqliteConnection(_connectionString);
        connection.Open();
        var session = new SqlSession(connection);
        try
        {
            // NORMAL in WAL mode never corrupts; a power cut may lose the last commits, not the file.
            Pragma(session, "PRAGMA synchronous=NORMAL; PRAGMA foreign_keys=ON; PRAGMA busy_timeout=10000;");
        }
        catch
        {
            session.Dispose();
            throw;
        }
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
