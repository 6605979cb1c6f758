namespace Nivra.Realtime;

/// <summary>
/// The last few received states of a remote object, on the local clock, and interpolation between them.
/// Sender times are moved onto the local clock by the smallest delay seen so far, so jitter in
/// delivery does not shake the object.
/// </summary>
public sealed class SnapshotBuffer
{
    /// <summary>How far past the newest snapshot a state is extrapolated with its velocity, in seconds.</summary>
    public const double MaxExtrapolation = 0.25;

    private const int Capacity = 16;
    private readonly (double Time, ObjectState State)[] _items = new (double, ObjectState)[Capacity];
    private int _count;
    private int _newest = -1;
    private double _offset = double.PositiveInfinity;
    private double _newestSentTime = double.NegativeInfinity;

    public int Count => _count;

    /// <summary>Adds a snapshot sent at <paramref name="sentTime"/> (sender clock) and received at <paramref name="receivedTime"/> (local clock), both in seconds. Older-than-newest snapshots are dropped.</summary>
    public void Add(double sentTime, double receivedTime, in ObjectState state)
    {
        if (sentTime <= _newestSentTime)
            return;
        _newestSentTime = sentTime;
        _offset = Math.Min(_offset, receivedTime - sentTime);
        _newest = (_newest + 1) % Capacity;
        _items[_newest] = (sentTime, state);
        _count = Math.Min(_count + 1, Capacity);
    }

    /// <summary>The state at local time <paramref name="localTime"/>; false before any snapshot arrived.</summary>
    public bool TrySample(double localTime, out ObjectState state)
    {
        state = default;
        if (_count == 0)
            return false;
        double time = localTime - _offset;
        var newest = _items[_newest];
        if (time >= newest.Time)
        {
            float ahead = (float)Math.Min(time - newest.Time, MaxExtrapolation);
            var s = newest.State;
            state = s with { Position = s.Position + s.Velocity * ahead };
            return true;
        }
        for (int i = 1; i < _count; i++)
        {
            var older = _items[(_newest - i + Capacity) % Capacity];
            var newer = _items[(_newest - i + 1 + Capacity) % Capacity];
            if (time >= older.Time)
            {
                float t = (float)((time - older.Time) / (newer.Time - older.Time));
                state = ObjectState.Lerp(older.State, newer.State, t);
                return true;
            }
        }
        state = _items[(_newest - _count + 1 + Capacity) % Capacity].State;
        return true;
    }
}
