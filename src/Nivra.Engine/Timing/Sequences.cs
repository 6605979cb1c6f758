/*
 * Keeps waiting sequences in three lists, one for each point of the frame at which they can
 * resume. Start runs a routine at once up to its first wait, and the sequence then files itself
 * through Park. Each pass takes its whole list, resumes what is ready and lets those sequences
 * park again for a later pass. Nothing here locks, so all calls belong on one thread.
 */
using System.Collections;

namespace Nivra.Engine.Timing;

/// <summary>Schedules step sequences: frame waits resume after the updates, end-of-frame waits after drawing.</summary>
public sealed class Sequences
{
    private readonly Clock _clock;
    private List<Sequence> _frameWaiters = new();
    private List<Sequence> _frameSwap = new();
    private List<Sequence> _endOfFrame = new();
    private List<Sequence> _endSwap = new();
    private List<Sequence> _fixedStep = new();
    private List<Sequence> _fixedSwap = new();

    internal Sequences(Clock clock) => _clock = clock;

    /// <summary>
    /// Stopped sequences are still counted until the next pass over their list drops them.
    /// </summary>
    public int Count => _frameWaiters.Count + _endOfFrame.Count + _fixedStep.Count;

    public Sequence Start(Component owner, IEnumerator routine)
    {
        var sequence = new Sequence(this, owner, routine);
        // An inactive owner gets a sequence that is already stopped, and none of the routine's
        // code runs.
        if (!owner.GameObject.ActiveInHierarchy)
        {
            sequence.Stop();
            return sequence;
        }
        // The routine may end inside this call, so the returned sequence can already be finished.
        sequence.Advance(_clock.TimeSinceStart);
        return sequence;
    }

    public void StopAll(Component owner)
    {
        Stop(_frameWaiters, owner);
        Stop(_endOfFrame, owner);
        Stop(_fixedStep, owner);
    }

    internal void Park(Sequence sequence)
    {
        switch (sequence.Waiting)
        {
            case Sequence.Wait.EndOfFrame:
                _endOfFrame.Add(sequence);
                break;
            case Sequence.Wait.FixedStep:
                _fixedStep.Add(sequence);
                break;
            // Timed, conditional and awaiting sequences share the next-frame list and are polled
            // once a frame by IsReady.
            default:
                _frameWaiters.Add(sequence);
                break;
        }
    }

    /// <summary>After the frame's updates: resumes next-frame, timed, conditional and awaiting sequences.</summary>
    internal void RunFrame() => Run(ref _frameWaiters, ref _frameSwap, checkWait: true);

    internal void RunEndOfFrame() => Run(ref _endOfFrame, ref _endSwap, checkWait: false);

    internal void RunFixedStep() => Run(ref _fixedStep, ref _fixedSwap, checkWait: false);

    private void Run(ref List<Sequence> waiting, ref List<Sequence> swap, bool checkWait)
    {
        if (waiting.Count == 0)
            return;
        // Swap so that sequences parking again during this pass wait for the next one.
        (waiting, swap) = (swap, waiting);
        double now = _clock.TimeSinceStart;
        foreach (var sequence in swap)
        {
            // Skipping without adding to the waiting list is what drops a sequence, since the swap
            // list is cleared at the end.
            if (!sequence.IsRunning || sequence.Owner.IsDestroyed)
                continue;
            // A sequence that deactivated its own object was running, not parked, when the
            // object's sequences were stopped: stop it here.
            if (!sequence.Owner.GameObject.ActiveInHierarchy)
            {
                sequence.Stop();
                continue;
            }
            // The end-of-frame and fixed-step lists each hold one kind of wait, which the pass
            // itself satisfies, so they need no check.
            if (checkWait && !IsReady(sequence, now))
            {
                waiting.Add(sequence);
                continue;
            }
            sequence.Advance(now);
        }
        // The two lists trade places again next pass; leftovers would then be parked a second
        // time.
        swap.Clear();
    }

    /// <summary>
    /// The 1e-9 absorbs rounding in the summed clock time. An awaited sequence that ends earlier in
    /// the same pass releases its waiter in that pass; one that ends later releases it a frame on.
    /// </summary>
    private static bool IsReady(Sequence sequence, double now) => sequence.Waiting switch
    {
        Sequence.Wait.Time => now + 1e-9 >= sequence.ResumeAt,
        Sequence.Wait.Condition => sequence.Condition!(),
        Sequence.Wait.Sequence => !sequence.Awaited!.IsRunning,
        _ => true,
    };

    /// <summary>
    /// Flags matches without removing them, so the list keeps its shape and the next pass drops
    /// them.
    /// </summary>
    private static void Stop(List<Sequence> list, Component owner)
    {
        foreach (var sequence in list)
        {
            if (sequence.Owner == owner)
                sequence.Stop();
        }
    }
}
