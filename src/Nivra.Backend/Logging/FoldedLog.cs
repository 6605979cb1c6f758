using Microsoft.Extensions.Logging;

namespace Nivra.Backend.Logging;

/// <summary>
/// Warnings that a client can cause at will (a refused credit, a refused request): the first of a kind
/// in each window is written, the rest are counted and the count rides on the next line written, so a
/// flood costs a line a minute instead of a line a request.
/// </summary>
public sealed class FoldedLog(ILogger log, TimeProvider time, TimeSpan window)
{
    private readonly Dictionary<string, (long WindowStart, int Folded)> _kinds = new(StringComparer.Ordinal);
    private readonly Lock _lock = new();

    /// <param name="kind">What repeats; lines of one kind fold together.</param>
    /// <param name="line">The line, already free of secrets.</param>
    public void Warn(string kind, string line)
    {
        var now = time.GetUtcNow().UtcTicks;
        int folded;
        lock (_lock)
        {
            if (_kinds.TryGetValue(kind, out var state) && now - state.WindowStart < window.Ticks)
            {
                _kinds[kind] = (state.WindowStart, state.Folded + 1);
                return;
            }
            folded = state.Folded;
            _kinds[kind] = (now, 0);
        }
        if (folded > 0)
        {
            log.LogWarning("{Line} ({Folded} more like it in the {Window} s before, not written)", line, folded, (int)window.TotalSeconds);
        }
        else
        {
            log.LogWarning("{Line}", line);
        }
    }
}
