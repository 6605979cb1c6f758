/*
 * Exercises the engine's coroutine scheduling on a headless host whose frames are stepped by hand.
 * The tests start iterators on a Steps component, advance a chosen number of frames and compare a
 * shared journal of "event@frame" strings, so both order and timing are checked. The static
 * iterators and Steps.Run write entries around their yields. Since a sequence runs to its first
 * yield inside StartCoroutine, entries made before the first step carry frame 0.
 */
using System.Collections;
using Nivra.Engine.Hosting;
using Nivra.Engine.Logging;
using Nivra.Engine.Timing;

namespace Nivra.Engine.Tests.Timing;

public sealed class SequenceTests
{
    /// <summary>
    /// An eighth of a second is exact in binary floating point, so waits divide into whole frames
    /// without rounding: 0.5 s is four frames and 0.25 s is two.
    /// </summary>
    private const float Frame = 0.125f;

    [Fact]
    public void Waits_ResumeAtTheirPointOfTheFrame()
    {
        using var host = new HeadlessHost(Frame);
        var steps = new GameObject("s").AddComponent<Steps>();
        // Uses up frame 1 and drops its entries, so the sequence starts at frame 1 and the journal
        // opens with its own first entry.
        host.Step();
        steps.Journal.Clear();

        // The waits are passed as factories because Run calls each one only on reaching its yield;
        // the 0.5 s wait is therefore created in frame 2, not here.
        steps.StartCoroutine(steps.Run(
            () => null,
            () => WaitForEndOfFrame.Instance,
            () => new WaitForSeconds(0.5f),
            () => new WaitForFixedUpdate()));
        host.Step(6);

        // Runs at once to its first wait; null resumes after the next frame's Update; end of frame
        // after LateUpdate; 0.5 s of game time four frames later; a fixed step inside the next frame.
        Assert.Equal(new[]
        {
            "step0@1",
            "Update@2", "step1@2", "Late@2", "step2@2",
            "Update@3", "Late@3", "Update@4", "Late@4", "Update@5", "Late@5",
            "Update@6", "step3@6", "Late@6",
            "step4@7", "Update@7", "Late@7",
        }, steps.Journal);
    }

    [Fact]
    public void NestedRoutine_RunsToItsEnd_BeforeTheOuterOneGoesOn()
    {
        using var host = new HeadlessHost(Frame);
        var steps = new GameObject("s").AddComponent<Steps>();
        steps.Quiet = true;

        steps.StartCoroutine(Outer(steps.Journal));
        host.Step(10);

        // The inner 0.25 s wait spans two frames, from 0 to 2. The outer routine continues in the
        // same frame as the inner one ends, and only its own null yield moves it on to frame 3.
        Assert.Equal(new[] { "outer start@0", "inner start@0", "inner end@2", "awaited@2", "outer end@3" }, steps.Journal);
    }

    [Fact]
    public void Deactivating_StopsSequences_AndReactivatingDoesNotResumeThem()
    {
        using var host = new HeadlessHost(Frame);
        var steps = new GameObject("s").AddComponent<Steps>();
        steps.Quiet = true;
        steps.StartCoroutine(Forever(steps.Journal));
        host.Step(2);
        // Taken after ticks at the start and in the stepped frames, so a single further tick would
        // change the count.
        int before = steps.Journal.Count;

        steps.GameObject.SetActive(false);
        host.Step(2);
        steps.GameObject.SetActive(true);
        host.Step(2);

        Assert.Equal(before, steps.Journal.Count);
        // Checks that the runtime has dropped the sequence altogether, rather than holding it
        // paused for the reactivated object.
        Assert.Equal(0, host.Runtime.Sequences.Count);
    }

    [Fact]
    public void SequenceDeactivatingItsOwnObject_StopsThere()
    {
        using var host = new HeadlessHost(Frame);
        var steps = new GameObject("s").AddComponent<Steps>();
        steps.Quiet = true;

        // The iterator deactivates its object during its first segment, so this happens before
        // StartCoroutine has returned.
        var sequence = steps.StartCoroutine(HideThenGoOn(steps));
        host.Step();
        // Reactivated so that a sequence that had merely been suspended would get three frames in
        // which to write "went on".
        steps.GameObject.SetActive(true);
        host.Step(3);

        Assert.Equal(new[] { "hiding@0" }, steps.Journal);
        Assert.False(sequence.IsRunning);
    }

    [Fact]
    public void Sequence_OnInactiveObject_DoesNotStart_AndAThrowingOneIsLoggedAndStopped()
    {
        using var host = new HeadlessHost(Frame);
        using var log = new LogCapture();
        var steps = new GameObject("s").AddComponent<Steps>();
        steps.Quiet = true;

        // Throwing yields once before it throws, so the exception arises while the host is
        // stepping and not inside this call.
        var failing = steps.StartCoroutine(Throwing());
        host.Step(2);
        steps.GameObject.SetActive(false);
        // Forever writes a tick before its first yield, so the empty journal below shows that not
        // even the first segment ran. A handle is still returned, and it reports not running.
        var never = steps.StartCoroutine(Forever(steps.Journal));

        Assert.False(failing.IsRunning);
        Assert.True(log.Has(LogLevel.Error, "step sequence of Steps"));
        Assert.False(never.IsRunning);
        Assert.Empty(steps.Journal);
    }

    [Fact]
    public void WaitUntil_ResumesOnTheFirstFrameTheConditionHolds()
    {
        using var host = new HeadlessHost(Frame);
        var steps = new GameObject("s").AddComponent<Steps>();
        steps.Quiet = true;
        bool ready = false;
        steps.StartCoroutine(Until(() => ready, steps.Journal));

        host.Step(3);
        // Set between frames 3 and 4, so frame 4 is the first to see the condition hold; frame 5
        // would reveal a second resumption.
        ready = true;
        host.Step(2);

        Assert.Equal(new[] { "resumed@4" }, steps.Journal);
    }

    private static IEnumerator Outer(List<string> journal)
    {
        journal.Add($"outer start@{Time.FrameCount}");
        yield return Inner(journal);
        journal.Add($"awaited@{Time.FrameCount}");
        yield return null;
        journal.Add($"outer end@{Time.FrameCount}");
    }

    private static IEnumerator Inner(List<string> journal)
    {
        journal.Add($"inner start@{Time.FrameCount}");
        yield return new WaitForSeconds(0.25f);
        journal.Add($"inner end@{Time.FrameCount}");
    }

    private static IEnumerator Forever(List<string> journal)
    {
        while (true)
        {
            journal.Add($"tick@{Time.FrameCount}");
            yield return null;
        }
    }

    private static IEnumerator HideThenGoOn(Steps steps)
    {
        steps.Journal.Add($"hiding@{Time.FrameCount}");
        steps.GameObject.SetActive(false);
        yield return null;
        steps.Journal.Add($"went on@{Time.FrameCount}");
    }

    private static IEnumerator Throwing()
    {
        yield return null;
        throw new InvalidOperationException("boom");
    }

    private static IEnumerator Until(Func<bool> condition, List<string> journal)
    {
        yield return new WaitUntil(condition);
        journal.Add($"resumed@{Time.FrameCount}");
    }

    private sealed class Steps : Component
    {
        public List<string> Journal { get; } = new();

        /// <summary>
        /// Silences the per-frame entries, leaving the journal to the sequence alone; tests that
        /// compare or count the whole journal rely on it.
        /// </summary>
        public bool Quiet { get; set; }

        /// <summary>
        /// Writes its entry before asking for the wait, so step i marks the moment wait i begins.
        /// Four waits give five entries, step0 to step4, the last one after the loop.
        /// </summary>
        public IEnumerator Run(params Func<object?>[] waits)
        {
            for (int i = 0; i < waits.Length; i++)
            {
                Journal.Add($"step{i}@{Time.FrameCount}");
                yield return waits[i]();
            }
            Journal.Add($"step{waits.Length}@{Time.FrameCount}");
        }

        protected override void Update()
        {
            if (!Quiet)
                Journal.Add($"Update@{Time.FrameCount}");
        }

        protected override void LateUpdate()
        {
            if (!Quiet)
                Journal.Add($"Late@{Time.FrameCount}");
        }
    }
}
