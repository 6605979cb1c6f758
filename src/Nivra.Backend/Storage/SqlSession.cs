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
        command.Parameters.Clear();
        foreach (var (name, value) in args)
        {
            command.Parameters.AddWithValue(name, value ?? DBNull.Value);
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
