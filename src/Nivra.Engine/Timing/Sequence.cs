/*
 * Drives an iterator from one wait to the next. Sequences.Start makes the first Advance call and
 * the scheduler's later passes make the others. Advance runs until something is yielded that needs
 * waiting for, records it, and parks the sequence with the scheduler through Set; a sequence that
 * ends or fails is not parked again.
 */
using System.Collections;
using Nivra.Engine.Logging;

namespace Nivra.Engine.Timing;

/// <summary>
/// A running step sequence: an iterator advanced on the main thread. Yield null for the next frame,
/// <see cref="WaitForSeconds"/>, <see cref="WaitForEndOfFrame"/>, <see cref="WaitForFixedUpdate"/>,
/// <see cref="WaitUntil"/>, another iterator (run to its end first) or another <see cref="Sequence"/>.
/// </summary>
public sealed class Sequence
{
    /// <summary>
    /// The top is the innermost iterator, the one being advanced; those below resume when it ends.
    /// </summary>
    private readonly Stack<IEnumerator> _stack = new();
    private readonly Sequences _scheduler;

    internal Sequence(Sequences scheduler, Component owner, IEnumerator routine)
    {
        _scheduler = scheduler;
        Owner = owner;
        _stack.Push(routine);
    }

    public Component Owner { get; }

    public bool IsRunning { get; private set; } = true;

    /// <summary>
    /// Says which of ResumeAt, Condition and Awaited is current; the others may still hold values
    /// from earlier waits.
    /// </summary>
    internal Wait Waiting { get; private set; }

    internal double ResumeAt { get; private set; }

    internal Func<bool>? Condition { get; private set; }

    internal Sequence? Awaited { get; private set; }

    /// <summary>
    /// Only clears the flag. A parked sequence stays in its list until the next pass skips it, and
    /// a routine that stops itself still runs on to its next yield.
    /// </summary>
    public void Stop() => IsRunning = false;

    /// <summary>Runs the sequence until its next wait or its end.</summary>
    internal void Advance(double now)
    {
        // Entering or leaving a nested iterator loops round at once, so nesting costs no extra
        // frame.
        while (IsRunning)
        {
            var top = _stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception ex)
            {
                Log.Error("timing", $"step sequence of {Owner.GetType().Name} on '{Owner.GameObject.Name}' failed", ex);
                // A failure in a nested iterator ends the whole sequence; the outer iterators do
                // not get the exception.
                IsRunning = false;
                return;
            }
            if (!moved)
            {
                _stack.Pop();
                if (_stack.Count == 0)
                    IsRunning = false;
                continue;
            }
            switch (top.Current)
            {
                case IEnumerator nested:
                    _stack.Push(nested);
                    continue;
                case Sequence other:
                    Awaited = other;
                    Set(Wait.Sequence);
                    return;
                case WaitForSeconds seconds:
                    // Counted from the clock time of this pass: 0.5 yielded at 10.0 is ready at
                    // 10.5.
                    ResumeAt = now + seconds.Seconds;
                    Set(Wait.Time);
                    return;
                case WaitForEndOfFrame:
                    Set(Wait.EndOfFrame);
                    return;
                case WaitForFixedUpdate:
                    Set(Wait.FixedStep);
                    return;
                case WaitUntil until:
                    Condition = until.Condition;
                    Set(Wait.Condition);
                    return;
                default:
                    Set(Wait.NextFrame);
                    return;
            }
        }
    }

    private void Set(Wait wait)
    {
        // Must be set before Park, which chooses the list by it.
        Waiting = wait;
        _scheduler.Park(this);
    }

    internal enum Wait
    {
        NextFrame,
        Time,
        EndOfFrame,
        FixedStep,
        Condition,
        Sequence,
    }
}
