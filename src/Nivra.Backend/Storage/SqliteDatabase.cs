using System.Collections.Concurrent;
using Microsoft.Data.Sqlite;

namespace Nivra.Backend.Storage;

/// <summary>
/// The database file: one writer session behind an async gate, so writers queue in this process instead of
/// spinning on SQLite's busy lock, and a pool of reader sessions, which WAL lets run beside the writer.
/// </summary>
public sealed class SqliteDatabase : IDisposable
{
    private readonly string _connectionString;
    private readonly SemaphoreSlim _writeGate = new(1, 1);
    private readonly ConcurrentBag<SqlSession> _readers = new();
    private readonly SqlSession _writer;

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
    }

    public string Path { get; }

    /// <summary>The database file and its write-ahead log, in bytes.</summary>
    public long SizeBytes => FileSize(Path) + FileSize(Path + "-wal");

    public async Task<T> WriteAsync<T>(Func<SqlSession, T> work, CancellationToken ct = default)
    {
        await _writeGate.WaitAsync(ct).ConfigureAwait(false);
        try
        {
            return _writer.InTransaction(immediate: true, () => work(_writer));
        }
        finally
        {
            _writeGate.Release();
        }
    }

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
        _writeGate.Dispose();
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
