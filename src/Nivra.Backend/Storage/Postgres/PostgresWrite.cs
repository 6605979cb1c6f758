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

    /// <summary>Queues a write for <see cref="CommitAsync"/>; answers its index in the answer of that.</summary>
    public int Add(string sql, params (string Name, object? Value)[] args)
    {
        _writes.BatchCommands.Add(new Statement(sql, args).ToCommand());
        return _writes.BatchCommands.Count - 1;
    }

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

/// <summary>One SQL statement with its named parameters.</summary>
internal readonly record struct Statement(string Sql, params (string Name, object? Value)[] Args)
{
    public NpgsqlBatchCommand ToCommand()
    {
        var command = new NpgsqlBatchCommand(Sql);
        foreach (var (name, value) in Args)
            command.Parameters.AddWithValue(name, value ?? DBNull.Value);
        return command;
    }

    public NpgsqlCommand ToNpgsqlCommand(NpgsqlConnection connection, NpgsqlTransaction? transaction = null)
    {
        var command = new NpgsqlCommand(Sql, connection, transaction);
        foreach (var (name, value) in Args)
            command.Parameters.AddWithValue(name, value ?? DBNull.Value);
        return command;
    }
}
