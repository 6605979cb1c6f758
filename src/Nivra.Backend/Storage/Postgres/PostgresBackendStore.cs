using Npgsql;

namespace Nivra.Backend.Storage.Postgres;

/// <summary>
/// The store over a PostgreSQL database that any number of backend processes share. Every write is one
/// READ COMMITTED transaction of at most two round trips (<see cref="PostgresWrite"/>) that locks the
/// player's row before it reads, so a player's writes run one after another in whichever process, and
/// players never wait on each other. A failure to reach the database is tried again for a moment, as long
/// as no write was sent; past that it is a storage failure (503 to the client, readiness down).
/// </summary>
public sealed partial class PostgresBackendStore : IBackendStore
{
    private const int MaxConflictAttempts = 10;

    /// <summary>How long a write keeps trying to reach the database before the client is told it is unavailable.</summary>
    private static readonly TimeSpan ReconnectBudget = TimeSpan.FromSeconds(3);

    private readonly NpgsqlDataSource _source;
    private readonly IReadOnlyDictionary<string, int> _startingBalances;
    private readonly int _maxInventoryItems;

    private PostgresBackendStore(NpgsqlDataSource source, IReadOnlyDictionary<string, int> startingBalances, int maxInventoryItems)
    {
        _source = source;
        MaxPoolSize = new NpgsqlConnectionStringBuilder(source.ConnectionString).MaxPoolSize;
        _startingBalances = startingBalances;
        _maxInventoryItems = maxInventoryItems;
    }

    public StorageHealth Health { get; } = new();

    /// <summary>Told of the pool's use, for the metrics; none by default.</summary>
    public IPoolObserver? PoolObserver { get; set; }

    /// <summary>Most connections this process opens to the database at once.</summary>
    public int MaxPoolSize { get; }

    public long SizeBytes => Convert.ToInt64(Read(c => Scalar(c, null, "SELECT pg_database_size(current_database());")));

    /// <summary>Connects to <paramref name="url"/> (postgres://user:password@host:port/database), brings the schema up to date and opens the pool's first connections.</summary>
    public static PostgresBackendStore Open(string url, IReadOnlyDictionary<string, int> startingBalances, int maxInventoryItems = 2000)
    {
        var source = NpgsqlDataSource.Create(PoolSettings(ConnectionString(url)));
        try
        {
            PostgresSchema.Apply(source);
            Warm(source);
        }
        catch
        {
            source.Dispose();
            throw;
        }
        return new PostgresBackendStore(source, startingBalances, maxInventoryItems);
    }

    /// <summary>
    /// The pool's defaults for this workload, where the operator's string does not set them: a connection
    /// handed back keeps its session (no DISCARD ALL on every request, we set no session state), the
    /// statements we send again and again are prepared once per connection, and a few connections are
    /// kept open. The pool stays well under a default max_connections of 100 with two or three processes.
    /// </summary>
    public static string PoolSettings(string connectionString)
    {
        // Only the keys the operator wrote (the Npgsql builder answers every key it knows as present).
        var given = new System.Data.Common.DbConnectionStringBuilder { ConnectionString = connectionString };
        bool Given(params string[] keys) => keys.Any(k => given.ContainsKey(k));
        var builder = new NpgsqlConnectionStringBuilder(connectionString);
        if (!Given("No Reset On Close", "NoResetOnClose"))
            builder.NoResetOnClose = true;
        if (!Given("Max Auto Prepare", "MaxAutoPrepare"))
            builder.MaxAutoPrepare = 64;
        if (!Given("Auto Prepare Min Usages", "AutoPrepareMinUsages"))
            builder.AutoPrepareMinUsages = 2;
        if (!Given("Maximum Pool Size", "Max Pool Size", "MaxPoolSize"))
            builder.MaxPoolSize = 30;
        // A database behind a broken network, or a pool that stays full, answers within seconds, not Npgsql's 15.
        if (!Given("Timeout", "Connect Timeout", "connect_timeout"))
            builder.Timeout = 5;
        if (!Given("Minimum Pool Size", "Min Pool Size", "MinPoolSize"))
            builder.MinPoolSize = 16;
        return builder.ConnectionString;
    }

    /// <summary>Opens the pool's minimum of connections now, so that the first requests do not pay for them.</summary>
    private static void Warm(NpgsqlDataSource source)
    {
        var min = new NpgsqlConnectionStringBuilder(source.ConnectionString).MinPoolSize;
        var connections = Enumerable.Range(0, min).Select(_ => source.OpenConnection()).ToList();
        foreach (var connection in connections)
            connection.Dispose();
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
        foreach (var pair in uri.Query.TrimStart('?').Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            var (name, value) = pair.Split('=', 2) is [var n, var v] ? (Uri.UnescapeDataString(n), Uri.UnescapeDataString(v)) : (pair, "");
            try
            {
                builder[UrlParameters.GetValueOrDefault(name, name)] = name == "sslmode" ? value.Replace("-", "") : value;
            }
            catch (Exception e) when (e is ArgumentException or FormatException)
            {
                throw new BackendStartException($"the store address has a parameter PostgreSQL's client does not take: {name}={value} ({e.Message})", e);
            }
        }
        return builder.ConnectionString;
    }

    /// <summary>The parameters of a postgres:// address that PostgreSQL's own clients take, by their connection-string names; any other name is taken as one of those.</summary>
    private static readonly Dictionary<string, string> UrlParameters = new(StringComparer.Ordinal)
    {
        ["sslmode"] = "SSL Mode",
        ["sslrootcert"] = "Root Certificate",
        ["sslcert"] = "SSL Certificate",
        ["sslkey"] = "SSL Key",
        ["passfile"] = "Passfile",
        ["connect_timeout"] = "Timeout",
        ["application_name"] = "Application Name",
    };

    public void Dispose() => _source.Dispose();

    /// <summary>
    /// Runs <paramref name="work"/> as one transaction. It runs again on a conflict the database resolved by
    /// aborting it (a deadlock, or a key a concurrent first write took), and while the database cannot be
    /// reached, as long as no write was sent: after that, whether it committed is unknown, so it is not repeated.
    /// </summary>
    private async Task<T> WriteAsync<T>(Func<PostgresWrite, Task<T>> work, bool reconnect = true)
    {
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        for (int attempt = 1; ; attempt++)
        {
            PostgresWrite? write = null;
            try
            {
                write = new PostgresWrite(await OpenAsync(), PoolObserver);
                var result = await work(write);
                Health.Succeeded();
                return result;
            }
            catch (PostgresException e) when (IsConflict(e) && attempt < MaxConflictAttempts)
            {
                PoolObserver?.Retried("conflict");
                await Task.Delay(Random.Shared.Next(0, 2 * attempt));
            }
            catch (NpgsqlException e) when (StorageHealth.IsStorageFailure(e))
            {
                ForgetLostConnections(e);
                if (!reconnect || write?.WritesSent == true || System.Diagnostics.Stopwatch.GetElapsedTime(started) > ReconnectBudget)
                {
                    Health.Failed(e.Message);
                    throw;
                }
                PoolObserver?.Retried("unreachable");
                await Task.Delay(ReconnectPause(attempt));
            }
            finally
            {
                if (write is not null)
                    await write.DisposeAsync();
            }
        }
    }

    /// <summary>Runs <paramref name="work"/> on a pooled connection; once more on a fresh one when the pooled one was dead (the server restarted).</summary>
    private T Read<T>(Func<NpgsqlConnection, T> work)
    {
        try
        {
            using var connection = _source.OpenConnection();
            return work(connection);
        }
        catch (NpgsqlException e) when (StorageHealth.IsStorageFailure(e))
        {
            ForgetLostConnections(e);
            try
            {
                using var connection = _source.OpenConnection();
                return work(connection);
            }
            catch (NpgsqlException again) when (StorageHealth.IsStorageFailure(again))
            {
                Health.Failed(again.Message);
                throw;
            }
        }
    }

    /// <summary>The asynchronous <see cref="Read{T}"/>, for reads on a request's path; tried again while the database cannot be reached, as writes are.</summary>
    private async Task<T> ReadAsync<T>(Func<NpgsqlConnection, Task<T>> work)
    {
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        for (int attempt = 1; ; attempt++)
        {
            try
            {
                await using var connection = await OpenAsync();
                try
                {
                    return await work(connection);
                }
                finally
                {
                    PoolObserver?.Returned();
                }
            }
            catch (NpgsqlException e) when (StorageHealth.IsStorageFailure(e))
            {
                ForgetLostConnections(e);
                if (System.Diagnostics.Stopwatch.GetElapsedTime(started) > ReconnectBudget)
                {
                    Health.Failed(e.Message);
                    throw;
                }
                PoolObserver?.Retried("unreachable");
                await Task.Delay(ReconnectPause(attempt));
            }
        }
    }

    /// <summary>A pooled connection, the wait for it told to the observer (who is told of its return by the caller).</summary>
    private async Task<NpgsqlConnection> OpenAsync()
    {
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        var connection = await _source.OpenConnectionAsync();
        PoolObserver?.Taken(System.Diagnostics.Stopwatch.GetElapsedTime(start));
        return connection;
    }

    /// <summary>25 ms, doubling to at most half a second.</summary>
    private static TimeSpan ReconnectPause(int attempt) => TimeSpan.FromMilliseconds(Math.Min(500, 25 << Math.Min(attempt, 5)));

    /// <summary>
    /// After a lost connection the others are likely dead too (the server restarted): the pool drops its idle
    /// ones and closes the rest as they come back. A pool that was only busy (its wait timed out) keeps them.
    /// </summary>
    private void ForgetLostConnections(NpgsqlException e)
    {
        if (e.InnerException is not TimeoutException)
            _source.Clear();
    }

    /// <summary>Serialization failure, deadlock, or a unique key taken by a concurrent transaction: all cured by trying again.</summary>
    private static bool IsConflict(PostgresException e) => e.SqlState is "40001" or "40P01" or "23505";

    private static NpgsqlCommand Command(NpgsqlConnection connection, NpgsqlTransaction? transaction, string sql, params (string Name, object? Value)[] args) =>
        new Statement(sql, args).ToNpgsqlCommand(connection, transaction);

    private static object? Scalar(NpgsqlConnection c, NpgsqlTransaction? t, string sql, params (string, object?)[] args)
    {
        using var command = Command(c, t, sql, args);
        var value = command.ExecuteScalar();
        return value is DBNull ? null : value;
    }
}
