namespace Nivra.Realtime.Server.Rooms;

/// <summary>
/// A room's calls kept for later joiners, replayed in the order they were made, within a count and a
/// byte limit: the bytes are what every joiner's replay costs.
/// </summary>
internal sealed class BufferedCalls(int maxCalls, int maxBytes)
{
    private readonly List<BufferedCall> _calls = [];

    public int MaxCalls => maxCalls;

    public int MaxBytes => maxBytes;

    public int Bytes { get; private set; }

    /// <summary>The calls in replay order.</summary>
    public IReadOnlyList<BufferedCall> InOrder => _calls;

    /// <summary>Keeps the call; false, keeping nothing, when it would pass either limit.</summary>
    public bool TryAdd(BufferedCall call)
    {
        if (_calls.Count >= maxCalls || Bytes + call.Call.Length > maxBytes)
            return false;
        _calls.Add(call);
        Bytes += call.Call.Length;
        return true;
    }

    public void RemoveAll(Predicate<BufferedCall> match)
    {
        _calls.RemoveAll(match);
        Bytes = _calls.Sum(c => c.Call.Length);
    }
}
