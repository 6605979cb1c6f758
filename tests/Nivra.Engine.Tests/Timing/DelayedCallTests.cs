/*
 * Checks calls scheduled by method name on a component: Invoke, InvokeRepeating, CancelInvoke and
 * IsInvoking. The host advances game time by a fixed amount per Step, so a delay maps to a known
 * frame number. The nested Calls component logs each call as name@frame, and the tests compare
 * these entries with the expected frames. Pending calls belong to one component, so cancelling or
 * destroying it leaves the others alone.
 */
using Nivra.Engine.Hosting;
using Nivra.Engine.Logging;

namespace Nivra.Engine.Tests.Timing;

public sealed class DelayedCallTests
{
    // 1/8 s frames: game times add up exactly, so "due at 0.25 s" means exactly frame 2.
    private const float Frame = 0.125f;

    [Fact]
    public void Invoke_RunsOnceWhenItsGameTimeIsDue()
    {
        using var host = new HeadlessHost(Frame);
        var timer = new GameObject("t").AddComponent<Calls>();
        timer.Invoke(nameof(Calls.Ping), 0.25f);

        // After one frame the time is 0.125 s, so the call is still pending; it becomes due in the
        // second frame.
        host.Step();
        Assert.Empty(timer.Log);
        Assert.True(timer.IsInvoking(nameof(Calls.Ping)));
        host.Step(4);

        Assert.Equal(new[] { "Ping@2" }, timer.Log);
        Assert.False(timer.IsInvoking());
    }

    [Fact]
    public void InvokeRepeating_RepeatsAtItsInterval_UntilCancelledFromInside()
    {
        using var host = new HeadlessHost(Frame);
        var timer = new GameObject("t").AddComponent<Calls>();
        timer.StopAfter = 3;
        // First due at 0.25 s, frame 2, then every 0.5 s, which is 4 frames: 2, 6, 10. Without the
        // cancel, 40 frames would give ten ticks.
        timer.InvokeRepeating(nameof(Calls.Tick), 0.25f, 0.5f);

        host.Step(40);

        Assert.Equal(new[] { "Tick@2", "Tick@6", "Tick@10" }, timer.Log);
        Assert.False(timer.IsInvoking(nameof(Calls.Tick)));
    }

    [Fact]
    public void RepeatFasterThanTheFrame_DoesNotHoldBackOtherCalls()
    {
        using var host = new HeadlessHost(1f / 30f);
        var fast = new GameObject("fast").AddComponent<Calls>();
        var other = new GameObject("other").AddComponent<Calls>();
        // A frame lasts about 0.033 s, so roughly three repeats fall due in each. Catching up on
        // them all could keep the scheduler busy with this one call.
        fast.InvokeRepeating(nameof(Calls.Tick), 0f, 0.01f);
        other.Invoke(nameof(Calls.Ping), 0.1f);

        host.Step(10);

        // The fast repeat runs once a frame; the other call still runs when due.
        Assert.Single(other.Log);
        Assert.Equal(10, fast.Log.Count);
    }

    [Fact]
    public void CallCancelledByAnEarlierCallOfTheSameFrame_DoesNotRun()
    {
        using var host = new HeadlessHost(Frame);
        var first = new GameObject("first").AddComponent<Calls>();
        var second = new GameObject("second").AddComponent<Calls>();
        first.Victim = second;
        // Both calls are due in frame 2 and this one was scheduled first. When it runs, the other
        // is already due, so cancellation has to be respected up to the moment of the call.
        first.Invoke(nameof(Calls.CancelVictim), 0.25f);
        second.Invoke(nameof(Calls.Ping), 0.25f);

        host.Step(4);

        Assert.Empty(second.Log);
        Assert.False(second.IsInvoking());
    }

    [Fact]
    public void CancelInvoke_RemovesEveryPendingCallOfThatComponentOnly()
    {
        using var host = new HeadlessHost(Frame);
        var cancelled = new GameObject("a").AddComponent<Calls>();
        var other = new GameObject("b").AddComponent<Calls>();
        cancelled.Invoke(nameof(Calls.Ping), 0.5f);
        // The same method may be pending more than once; cancelling has to remove both entries.
        cancelled.Invoke(nameof(Calls.Ping), 1f);
        cancelled.Invoke(nameof(Calls.Pong), 0.25f);
        cancelled.InvokeRepeating(nameof(Calls.Tick), 0f, 0.125f);
        other.Invoke(nameof(Calls.Ping), 0.5f);

        cancelled.CancelInvoke();
        host.Step(20);

        Assert.False(cancelled.IsInvoking());
        Assert.Empty(cancelled.Log);
        // 0.5 s at 0.125 s per frame is frame 4.
        Assert.Equal(new[] { "Ping@4" }, other.Log);
    }

    [Fact]
    public void CancelInvoke_ByName_KeepsTheOtherMethods()
    {
        using var host = new HeadlessHost(Frame);
        var timer = new GameObject("t").AddComponent<Calls>();
        timer.Invoke(nameof(Calls.Ping), 0.25f);
        timer.Invoke(nameof(Calls.Pong), 0.25f);

        timer.CancelInvoke(nameof(Calls.Ping));
        host.Step(3);

        Assert.Equal(new[] { "Pong@2" }, timer.Log);
    }

    [Fact]
    public void UnknownMethodName_IsLogged_AndNothingIsScheduled()
    {
        using var host = new HeadlessHost(Frame);
        using var log = new LogCapture();
        var timer = new GameObject("t").AddComponent<Calls>();

        // The name is checked when scheduling, so the error is there without a single Step.
        timer.Invoke("Spwon", 0.1f);

        Assert.False(timer.IsInvoking());
        Assert.True(log.Has(LogLevel.Error, "no parameterless method 'Spwon'"));
    }

    [Fact]
    public void DestroyedComponent_GetsNoCalls_AndAThrowingCallIsLogged()
    {
        using var host = new HeadlessHost(Frame);
        using var log = new LogCapture();
        var doomed = new GameObject("doomed").AddComponent<Calls>();
        var thrower = new GameObject("thrower").AddComponent<Calls>();
        doomed.Invoke(nameof(Calls.Ping), 0.25f);
        // Fails in frame 1, one frame before the Ping of the same component, which must still run.
        thrower.Invoke(nameof(Calls.Fail), 0.125f);
        thrower.Invoke(nameof(Calls.Ping), 0.25f);

        // Destroyed while its call is pending, before the first frame.
        GameObject.Destroy(doomed.GameObject);
        host.Step(4);

        Assert.Empty(doomed.Log);
        Assert.Equal(new[] { "Ping@2" }, thrower.Log);
        Assert.True(log.Has(LogLevel.Error, "Calls.Fail"));
    }

    /// <summary>
    /// The target of the scheduled calls. Its methods are public and take no parameters, and they
    /// are found by name at run time, so renaming one is caught only where nameof is used.
    /// </summary>
    private sealed class Calls : Component
    {
        public List<string> Log { get; } = new();

        /// <summary>
        /// The default is never reached in practice, so Tick repeats until something else stops it.
        /// </summary>
        public int StopAfter { get; set; } = int.MaxValue;

        public void Ping() => Log.Add($"Ping@{Time.FrameCount}");

        public void Pong() => Log.Add($"Pong@{Time.FrameCount}");

        public void Tick()
        {
            Log.Add($"Tick@{Time.FrameCount}");
            // The entry is added before this check, so StopAfter = 3 cancels during the third
            // tick. All entries in Log count, not just ticks.
            if (Log.Count >= StopAfter)
                CancelInvoke(nameof(Tick));
        }

        public Calls? Victim { get; set; }

        /// <summary>
        /// Victim must be set before this runs.
        /// </summary>
        public void CancelVictim() => Victim!.CancelInvoke();

        public void Fail() => throw new InvalidOperationException("boom");
    }
}
