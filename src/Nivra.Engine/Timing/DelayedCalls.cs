using System.Collections.Concurrent;
using System.Reflection;
using Nivra.Engine.Logging;

namespace Nivra.Engine.Timing;

/// <summary>
/// Calls of a component's parameterless method by name after a delay of game time. Due calls run
/// after the frame's updates, earliest first; calls that fall due while others run wait a frame.
/// </summary>
public sealed class DelayedCalls
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Methods = new();

    private readonly List<Entry> _pending = new();
    private readonly List<Entry> _due = new();
    private readonly Clock _clock;

    // Index in _due of the call being made, -1 outside a pass.
    private int _running = -1;

    internal DelayedCalls(Clock clock) => _clock = clock;

    public int Count => _pending.Count;

    public void Schedule(Component owner, string methodName, float delaySeconds, float repeatSeconds)
    {
        var method = Methods.GetOrAdd((owner.GetType(), methodName), static key =>
            key.Item1.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes));
        if (method is null)
        {
            Log.Error("timing", $"{owner.GetType().Name} on '{owner.GameObject.Name}' has no parameterless method '{methodName}' to call later");
            return;
        }
        Insert(new Entry(owner, methodName, method, _clock.TimeSinceStart + Math.Max(0f, delaySeconds), repeatSeconds, false));
    }

    public bool IsPending(Component owner, string? methodName)
    {
        foreach (var entry in _pending)
        {
            if (Matches(entry, owner, methodName))
                return true;
        }
        for (int i = _running + 1; i < _due.Count; i++)
        {
            if (!_due[i].Cancelled && Matches(_due[i], owner, methodName))
                return true;
        }
        return false;
    }

    /// <summary>Removes the owner's pending calls of one method, or all of them when the name is null.</summary>
    public void Cancel(Component owner, string? methodName)
    {
        _pending.RemoveAll(e => Matches(e, owner, methodName));
        // Calls already taken for this pass but not yet made.
        for (int i = _running + 1; i < _due.Count; i++)
        {
            if (Matches(_due[i], owner, methodName))
                _due[i] = _due[i] with { Cancelled = true };
        }
    }

    /// <summary>
    /// Makes every call that was due when the pass began, earliest first. Calls scheduled during
    /// the pass (repeats included) wait for a later frame, so a repeat shorter than the frame runs
    /// once a frame and never holds the others back.
    /// </summary>
    internal void RunDue()
    {
        double now = _clock.TimeSinceStart;
        int count = 0;
        while (count < _pending.Count && _pending[count].DueTime <= now + 1e-9)
            count++;
        if (count == 0)
            return;
        for (int i = 0; i < count; i++)
            _due.Add(_pending[i]);
        _pending.RemoveRange(0, count);

        for (_running = 0; _running < _due.Count; _running++)
        {
            var entry = _due[_running];
            if (entry.Cancelled || entry.Owner.IsDestroyed)
                continue;
            if (entry.RepeatSeconds > 0)
                Insert(entry with { DueTime = entry.DueTime + entry.RepeatSeconds });
            try
            {
                entry.Method.Invoke(entry.Owner, null);
            }
            catch (TargetInvocationException ex)
            {
                Log.Error("timing", $"delayed call {entry.Owner.GetType().Name}.{entry.MethodName} on '{entry.Owner.GameObject.Name}' failed", ex.InnerException ?? ex);
            }
        }
        _due.Clear();
        _running = -1;
    }

    private static bool Matches(in Entry entry, Component owner, string? methodName) =>
        entry.Owner == owner && (methodName is null || entry.MethodName == methodName);

    private void Insert(Entry entry)
    {
        // Sorted by due time; a new entry goes after those due at the same time (first come, first served).
        int index = _pending.Count;
        while (index > 0 && _pending[index - 1].DueTime > entry.DueTime)
            index--;
        _pending.Insert(index, entry);
    }

    private readonly record struct Entry(Component Owner, string MethodName, MethodInfo Method, double DueTime, float RepeatSeconds, bool Cancelled);
}
