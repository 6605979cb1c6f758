using System.Data;
using Npgsql;

namespace Nivra.Backend.Storage.Postgres;

/// <summary>
/// The store over a PostgreSQL database that any number of backend processes share. Every write is
/// one serializable transaction, tried again when the database reports a conflict with another
/// process's transaction, so the guarantees of the single-writer SQLite store hold across processes.
/// </summary>
public sealed partial class PostgresBackendStore : IBackendStore
{
    private const int MaxAttempts = 30;

    private readonly NpgsqlDataSource _source;
    private readonly IReadOnlyDictionary<string, int> _startingBalances;
    private readonly int _maxInventoryItems;

    private PostgresBackendStore(NpgsqlDataSource source, IReadOnlyDictionary<string, int> startingBalances, int maxInventoryItems)
    {
        _source = source;
        _startingBalances = startingBalances;
        _maxInventoryItems = maxInventoryItems;
    }

    public StorageHealth Health { get; } = new();

    public long SizeBytes => Convert.ToInt64(Read(c => Scalar(c, null, "SELECT pg_database_size(current_database());")));

    /// <summary>Connects to <paramref name="url"/> (postgres://user:password@host:port/database) and brings the schema up to date.</summary>
    public static PostgresBackendStore Open(string url, IReadOnlyDictionary<string, int> startingBalances, int maxInventoryItems = 2000)
    {
        // Every request of a busy process may hold a connection for a moment: a larger pool than the default 100.
        var builder = new NpgsqlConnectionStringBuilder(ConnectionString(url));
        if (!url.Contains("Maximum Pool Size", StringComparison.OrdinalIgnoreCase) && !url.Contains("Max Pool Size", StringComparison.OrdinalIgnoreCase))
            builder.MaxPoolSize = 300;
        var source = NpgsqlDataSource.Create(builder.ConnectionString);
        try
        {
            PostgresSchema.Apply(source);
        }
        catch
        {
            source.Dispose();
            throw;
        }
        return new PostgresBackendStore(source, startingBalances, maxInventoryItems);
    }

    /// <summary>A postgres:// URL as a connection string; a string that is already one passes through.</summary>
    public static string ConnectionString(string url)
    {
        if (!url.StartsWith("postgres://", StringComparison.Ordinal) && !url.StartsWith("postgresql://", StringComparison.Ordinal))
            return url;
        var uri = new Uri(url);
        var builder = new NpgsqlConnectionStringBuilder
        {
            Host = uri.Host,
            Port = uri.IsDefaultPort || uri.Port <= 0 ? 5432 : uri.Port,
            Database = Uri.UnescapeDataString(uri.AbsolutePath.TrimStart('/')),
        };
        var user = uri.UserInfo.Split(':', 2);
        if (user[0].Length > 0)
            builder.Username = Uri.UnescapeDataString(user[0]);
        if (user.Length > 1)
            builder.Password = Uri.UnescapeDataString(user[1]);
        return builder.ConnectionString;
    }

    public void Dispose() => _source.Dispose();

    /// <summary>Runs <paramref name="work"/> in a serializable transaction, again while it conflicts with another one.</summary>
    private async Task<T> WriteAsync<T>(Func<NpgsqlConnection, NpgsqlTransaction, Task<T>> work)
    {
        for (int attempt = 1; ; attempt++)
        {
            try
            {
                await using var connection = await _source.OpenConnectionAsync();
                await using var transaction = await connection.BeginTransactionAsync(IsolationLevel.Serializable);
                var result = await work(connection, transaction);
                await transaction.CommitAsync();
                Health.Succeeded();
                return result;
            }
            catch (PostgresException e) when (IsConflict(e) && attempt < MaxAttempts)
            {
                // Another process's transaction got there first: wait a little, then read again.
                await Task.Delay(Random.Shared.Next(1, 4 * attempt));
            }
            catch (NpgsqlException e) when (e is not PostgresException)
            {
                Health.Failed(e.Message);
                throw;
            }
        }
    }

    private T Read<T>(Func<NpgsqlConnection, T> work)
    {
        using var connection = _source.OpenConnection();
        return work(connection);
    }

    /// <summary>Serialization failure, deadlock, or a unique key taken by a concurrent transaction: all cured by trying again.</summary>
    private static bool IsConflict(PostgresException e) => e.SqlState is "40001" or "40P01" or "23505";

    private static NpgsqlCommand Command(NpgsqlConnection connection, NpgsqlTransaction? transaction, string sql, params (string Name, object? Value)[] args)
    {
        var command = new NpgsqlCommand(sql, connection, transaction);
        foreach (var (name, value) in args)
            command.Parameters.AddWithValue(name, value ?? DBNull.Value);
        return command;
    }

    private static async Task<int> ExecuteAsync(NpgsqlConnection c, NpgsqlTransaction t, string sql, params (string, object?)[] args)
    {
        await using var command = Command(c, t, sql, args);
        return await command.ExecuteNonQueryAsync();
    }

    private static async Task<object?> ScalarAsync(NpgsqlConnection c, NpgsqlTransaction t, string sql, params (string, object?)[] args)
    {
        await using var command = Command(c, t, sql, args);
        var value = await command.ExecuteScalarAsync();
        return value is DBNull ? null : value;
    }

    private static object? Scalar(NpgsqlConnection c, NpgsqlTransaction? t, string sql, params (string, object?)[] args)
    {
        using var command = Command(c, t, sql, args);
        var value = command.ExecuteScalar();
        return value is DBNull ? null : value;
    }
}
