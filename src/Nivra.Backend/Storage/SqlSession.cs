using Microsoft.Data.Sqlite;

namespace Nivra.Backend.Storage;

/// <summary>
/// One open connection with its prepared commands kept for reuse. Used by one thread at a time:
/// the database hands a session out and takes it back.
/// </summary>
public sealed class SqlSession : IDisposable
{
    private readonly Dictionary<string, SqliteCommand> _commands = new(StringComparer.Ordinal);
    private SqliteTransaction? _transaction;

    public SqlSession(SqliteConnection connection)
    {
        Connection = connection;
    }

    public SqliteConnection Connection { get; }

    /// <summary>The prepared command for <paramref name="sql"/>, its parameters set from <paramref name="args"/> (name, value) pairs.</summary>
    public SqliteCommand Command(string sql, params (string Name, object? Value)[] args)
    {
        if (!_commands.TryGetValue(sql, out var command))
        {
            command = Connection.CreateCommand();
            command.CommandText = sql;
            _commands[sql] = command;
        }
        command.Transaction = _transaction;
        var parameters = command.Parameters;
        if (parameters.Count != args.Length)
        {
            parameters.Clear();
            foreach (var (name, value) in args)
            {
                parameters.AddWithValue(name, value ?? DBNull.Value);
            }
            return command;
        }
        // Same statement, same names in the same order: only the values change.
        for (var i = 0; i < args.Length; i++)
        {
            parameters[i].Value = args[i].Value ?? DBNull.Value;
        }
        return command;
    }

    public int Execute(string sql, params (string, object?)[] args) => Command(sql, args).ExecuteNonQuery();

    public object? Scalar(string sql, params (string, object?)[] args)
    {
        var value = Command(sql, args).ExecuteScalar();
        return value is DBNull ? null : value;
    }

    /// <summary>Runs <paramref name="work"/> in one transaction; immediate ones take the write lock at once.</summary>
    public T InTransaction<T>(bool immediate, Func<T> work)
    {
        _transaction = Connection.BeginTransaction(deferred: !immediate);
        try
        {
            var result = work();
            _transaction.Commit();
            return result;
        }
        catch
        {
            _transaction.Rollback();
            throw;
        }
        finally
        {
            _transaction.Dispose();
            _transaction = null;
        }
    }

    /// <summary>
    /// Runs every piece of work in one transaction, so one commit covers them all. A piece that throws must
    /// change nothing: the batch is then rolled back and run again with a savepoint around each piece, so the
    /// failing one is undone alone and its exception handed to <paramref name="failed"/>.
    /// </summary>
    public void InBatch(IReadOnlyList<Action<SqlSession>> work, Action<int, Exception> failed)
    {
        // Most batches hold no refusal; they skip the two savepoint statements per piece.
        if (!RunBatch(work, failed, savepoints: false))
        {
            RunBatch(work, failed, savepoints: true);
        }
    }

    private bool RunBatch(IReadOnlyList<Action<SqlSession>> work, Action<int, Exception> failed, bool savepoints)
    {
        _transaction = Connection.BeginTransaction(deferred: false);
        try
        {
            for (var i = 0; i < work.Count; i++)
            {
                if (!savepoints)
                {
                    try
                    {
                        work[i](this);
                    }
                    catch (Exception)
                    {
                        _transaction.Rollback();
                        return false;
                    }
                    continue;
                }
                Execute("SAVEPOINT op;");
                try
                {
                    work[i](this);
                    Execute("RELEASE op;");
                }
                catch (Exception e)
                {
                    Execute("ROLLBACK TO op;");
                    Execute("RELEASE op;");
                    failed(i, e);
                }
            }
            _transaction.Commit();
            return true;
        }
        catch
        {
            if (_transaction.Connection is not null)
            {
                _transaction.Rollback();
            }
            throw;
        }
        finally
        {
            _transaction.Dispose();
            _transaction = null;
        }
    }

    public void Dispose()
    {
        foreach (var command in _commands.Values)
        {
            command.Dispose();
        }
        _commands.Clear();
        Connection.Dispose();
    }
}
