using Microsoft.Data.Sqlite;

namespace Nivra.Backend.Storage;

/// <summary>
/// Whether the disk under the database takes writes: a full or read-only disk is a condition of the
/// machine, not a fault of one request, so it gets its own answer and the health route reports it
/// until a write succeeds again.
/// </summary>
public sealed class StorageHealth
{
    private string? _failure;
    private string? _lastFailure;

    /// <summary>Why the last write failed for want of storage; null while writes succeed.</summary>
    public string? Failure => Volatile.Read(ref _failure);

    /// <summary>Why a write last failed for want of storage, even when later (smaller) writes succeeded; null once <see cref="Recovered"/>.</summary>
    public string? LastFailure => Volatile.Read(ref _lastFailure);

    public void Succeeded() => Volatile.Write(ref _failure, null);

    public void Failed(string reason)
    {
        Volatile.Write(ref _failure, reason);
        Volatile.Write(ref _lastFailure, reason);
    }

    /// <summary>The storage has room again: an earlier failure no longer speaks for it.</summary>
    public void Recovered() => Volatile.Write(ref _lastFailure, null);

    /// <summary>Full disk, read-only file or disk, or an I/O error: the storage, not the request, failed.</summary>
    public static bool IsStorageFailure(Exception e) => e switch
    {
        SqliteException sqlite => (sqlite.SqliteErrorCode & 0xFF) is SqliteFull or SqliteReadOnly or SqliteIoError or SqliteCantOpen,
        // On Unix the exception carries the errno: no space, read-only file system, quota exceeded.
        IOException io => io.HResult is NoSpace or ReadOnlyFileSystem or QuotaExceeded,
        // PostgreSQL: not reachable, or refusing for want of disk, memory or connections, or shutting down.
        Npgsql.PostgresException pg => pg.SqlState[..2] is "08" or "53" or "58" || pg.SqlState is "57P01" or "57P02" or "57P03" or "25006",
        Npgsql.NpgsqlException => true,
        _ => false,
    };

    /// <summary>Less than <see cref="NearlyFullBytes"/> free on the volume that holds <paramref name="folder"/>; false when it cannot be told.</summary>
    public static bool IsNearlyFull(string folder)
    {
        try
        {
            return new DriveInfo(Path.GetFullPath(folder)).AvailableFreeSpace < NearlyFullBytes;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return false;
        }
    }

    /// <summary>Free bytes under which a disk that failed a write is still taken as full (1 MiB).</summary>
    public const long NearlyFullBytes = 1 << 20;

    private const int NoSpace = 28;
    private const int ReadOnlyFileSystem = 30;
    private const int QuotaExceeded = 122;

    private const int SqliteReadOnly = 8;
    private const int SqliteIoError = 10;
    private const int SqliteFull = 13;
    private const int SqliteCantOpen = 14;
}
