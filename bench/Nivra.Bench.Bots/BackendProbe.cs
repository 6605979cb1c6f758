using System.Diagnostics;
using Nivra.Backend.Client;
using Nivra.Realtime.Server;

namespace Nivra.Bench.Bots;

/// <summary>A player of its own that asks the backend for its info ten times a second while the bots play: the backend's latency under their load.</summary>
public sealed class BackendProbe : IAsyncDisposable
{
    private readonly BackendClient _client;
    private readonly CancellationTokenSource _stop = new();
    private readonly LatencyHistogram _latency = new();
    private Task? _loop;

    public BackendProbe(Uri backend) => _client = new BackendClient(backend);

    public int Failures { get; private set; }

    public async Task StartAsync()
    {
        await _client.LoginWithDeviceAsync("bench-probe-" + Guid.NewGuid().ToString("N"));
        _loop = Task.Run(LoopAsync);
    }

    /// <summary>What was measured so far; subtract an earlier snapshot for a window.</summary>
    public LatencyHistogram Snapshot()
    {
        lock (_latency)
            return _latency.Since(new LatencyHistogram());
    }

    private async Task LoopAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            var clock = Stopwatch.StartNew();
            try
            {
                await _client.GetPlayerInfoAsync(_client.PlayerId!, new Nivra.Backend.Client.Contracts.InfoRequest { Currency = true }, _stop.Token);
                lock (_latency)
                    _latency.Add(clock.Elapsed.TotalSeconds);
            }
            catch (Exception) when (!_stop.IsCancellationRequested)
            {
                Failures++;
            }
            try
            {
                await Task.Delay(100, _stop.Token);
            }
            catch (OperationCanceledException)
            {
            }
        }
    }

    public async ValueTask DisposeAsync()
    {
        _stop.Cancel();
        if (_loop is not null)
            await _loop;
        _client.Dispose();
    }
}
