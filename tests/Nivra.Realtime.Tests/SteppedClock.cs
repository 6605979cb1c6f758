namespace Nivra.Realtime.Tests;

/// <summary>A clock that starts at the real time and then moves only when a test steps it.</summary>
public sealed class SteppedClock : TimeProvider
{
    private long _ticks = DateTimeOffset.UtcNow.UtcTicks;

    public override DateTimeOffset GetUtcNow() => new(Interlocked.Read(ref _ticks), TimeSpan.Zero);

    public void Advance(TimeSpan by) => Interlocked.Add(ref _ticks, by.Ticks);
}
