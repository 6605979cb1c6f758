using Npgsql;

namespace Nivra.Backend.Storage.Postgres;

/// <summary>
/// One write in at most two round trips under READ COMMITTED: <see cref="ReadAsync"/> begins the
/// transaction and sends its reads in one batch (the first of them locks the player's row, so every
/// later read sees what that player's earlier writes committed); <see cref="CommitAsync"/> sends every
/// queued write and the commit in another. Writes without reads go as one batch, which PostgreSQL runs
/// as one implicit transaction. Disposing an unfinished transaction rolls it back.
/// </summary>
internal sealed class PostgresWrite(NpgsqlConnection connection, IPoolObserver? observer) : IAsyncDisposable
{
    private readonly NpgsqlBatch _writes = new(connection);
    private bool _begun;
    private bool _finished;

    /// <summary>Whether writes went to the server: past this, a lost connection may or may not have committed them.</summary>
    public bool WritesSent { get; private set; }

    /// <summary>Begins the transaction (once) and runs <paramref name="reads"/>; one result set for each that returns rows, in order.</summary>
    public async Task<NpgsqlDataReader> ReadAsync(params Statement[] reads)
    {
        var batch = new NpgsqlBatch(connection);
        if (!_begun)
        {
            batch.BatchCommands.Add(new NpgsqlBatchCommand("BEGIN"));
            _begun = true;
        }
        foreach (var read in reads)
            batch.BatchCommands.Add(read.ToCommand());
        return await batch.ExecuteReaderAsync();
    }

    /// <summary>Queues a write for <see cref="CommitAsync"/>, which answers the rows of each in the order they were queued.</summary>
    public void Add(string sql, params (string Name, object? Value)[] args) => _writes.BatchCommands.Add(new Statement(sql, args).ToCommand());

    /// <summary>Sends the queued writes and the commit; answers the rows each write affected.</summary>
    public async Task<int[]> CommitAsync()
    {
        if (_begun)
            _writes.BatchCommands.Add(new NpgsqlBatchCommand("COMMIT"));
        WritesSent = true;
        if (_writes.BatchCommands.Count > 0)
            await _writes.ExecuteNonQueryAsync();
        _finished = true;
        var writes = _writes.BatchCommands.Count - (_begun ? 1 : 0);
        return Enumerable.Range(0, writes).Select(i => _writes.BatchCommands[i].RecordsAffected).ToArray();
    }

    /// <summary>Runs one write statement on its own (outside any begun transaction); answers its single value.</summary>
    public async Task<object?> ScalarAsync(string sql, params (string Name, object? Value)[] args)
    {
        WritesSent = true;
        await using var command = new Statement(sql, args).ToNpgsqlCommand(connection);
        var value = await command.ExecuteScalarAsync();
        return value is DBNull ? null : value;
    }

    public async ValueTask DisposeAsync()
    {
        if (_begun && !_finished && connection.FullState == System.Data.ConnectionState.Open)
        {
            try
            {
                await using var rollback = new NpgsqlCommand("ROLLBACK", connection);
                await rollback.ExecuteNonQueryAsync();
            }
            catch (NpgsqlException)
            {
                // The connection is broken; the server ends its transaction with it, and the pool drops it.
            }
        }
        await _writes.DisposeAsync();
        await connection.DisposeAsync();
        observer?.Returned();
    }
}

/// <summary>
/// One SQL statement with its named parameters. It goes to the server with positional ones ($1, $2 …, worked
/// out once per text), which Npgsql sends as they are instead of parsing the SQL on every execution.
/// </summary>
internal readonly record struct Statement(string Sql, params (string Name, object? Value)[] Args)
{
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, (string Sql, string[] Names)> Positional = new(StringComparer.Ordinal);

    public NpgsqlBatchCommand ToCommand()
    {
        var (sql, names) = ToPositional(Sql);
        var command = new NpgsqlBatchCommand(sql);
        foreach (var name in names)
            command.Parameters.Add(new NpgsqlParameter { Value = ValueOf(name) });
        return command;
    }

    public NpgsqlCommand ToNpgsqlCommand(NpgsqlConnection connection, NpgsqlTransaction? transaction = null)
    {
        var (sql, names) = ToPositional(Sql);
        var command = new NpgsqlCommand(sql, connection, transaction);
        foreach (var name in names)
            command.Parameters.Add(new NpgsqlParameter { Value = ValueOf(name) });
        return command;
    }

    private object ValueOf(string name)
    {
        foreach (var (argName, value) in Args)
        {
            if (argName == name)
                return value ?? DBNull.Value;
        }
        throw new InvalidOperationException($"the statement uses @{name}, which it was not given: {Sql}");
    }

    /// <summary>Each distinct @name in order of first use becomes $1, $2 …; our statements hold no '@' in their literals.</summary>
    private static (string Sql, string[] Names) ToPositional(string sql) => Positional.GetOrAdd(sql, static text =>
    {
        var names = new List<string>();
        var rewritten = System.Text.RegularExpressions.Regex.Replace(text, "@([A-Za-z_][A-Za-z0-9_]*)", match =>
        {
            var name = match.Groups[1].Value;
            var index = names.IndexOf(name);
            if (index < 0)
            {
                names.Add(name);
                index = names.Count - 1;
            }
            return "$" + (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        });
        return (rewritten, names.ToArray());
    });
}
