using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.DependencyInjection.Extensions;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Console;

namespace Nivra.Backend.Logging;

/// <summary>
/// The standalone backend's log: one JSON object a line on standard output, with the time in UTC, the
/// level, the category, the message and, as scopes, this process's node id and (inside a request) the
/// request id. The room server writes the same format, so one collector reads both.
/// </summary>
public static class JsonLines
{
    public static void Add(ILoggingBuilder logging, string nodeId)
    {
        logging.AddJsonConsole(options =>
        {
            options.TimestampFormat = "yyyy-MM-ddTHH:mm:ss.fffZ";
            options.UseUtcTimestamp = true;
            options.IncludeScopes = true;
        });
        // The console provider, wrapped so that every line carries the node id, not only those logged inside a scope.
        logging.Services.RemoveAll<ILoggerProvider>();
        logging.Services.TryAddSingleton<ConsoleLoggerProvider>();
        logging.Services.AddSingleton<ILoggerProvider>(services => new NodeScopedProvider(services.GetRequiredService<ConsoleLoggerProvider>(), nodeId));
    }

    private sealed class NodeScopedProvider(ConsoleLoggerProvider console, string nodeId) : ILoggerProvider, ISupportExternalScope
    {
        private readonly NodeScope _scope = new(nodeId);

        public ILogger CreateLogger(string categoryName) => console.CreateLogger(categoryName);

        public void SetScopeProvider(IExternalScopeProvider scopeProvider) => console.SetScopeProvider(new WithNode(scopeProvider, _scope));

        public void Dispose() => console.Dispose();
    }

    /// <summary>The host's scopes with the node's first.</summary>
    private sealed class WithNode(IExternalScopeProvider inner, NodeScope node) : IExternalScopeProvider
    {
        public void ForEachScope<TState>(Action<object?, TState> callback, TState state)
        {
            callback(node, state);
            inner.ForEachScope(callback, state);
        }

        public IDisposable Push(object? state) => inner.Push(state);
    }

    /// <summary>A "NodeId" field in each line.</summary>
    private sealed class NodeScope(string nodeId) : IReadOnlyList<KeyValuePair<string, object?>>
    {
        private readonly KeyValuePair<string, object?> _field = new("NodeId", nodeId);

        public int Count => 1;

        public KeyValuePair<string, object?> this[int index] => index == 0 ? _field : throw new ArgumentOutOfRangeException(nameof(index));

        public IEnumerator<KeyValuePair<string, object?>> GetEnumerator()
        {
            yield return _field;
        }

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();

        public override string ToString() => $"node {_field.Value}";
    }
}
