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
    private readonly Clock _clock;
    private long _nextOrder;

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
        Insert(new Entry(owner, methodName, method, _clock.TimeSinceStart + Math.Max(0f, delaySeconds), repeatSeconds, _nextOrder++));
    }

    public bool IsPending(Component owner, string? methodName)
    {
        foreach (var entry in _pending)
        {
            if (entry.Owner == owner && (methodName is null || entry.MethodName == methodName))
                return true;
        }
        return false;
    }

    /// <summary>Removes the owner's pending calls of one method, or all of them when the name is null.</summary>
    public void Cancel(Component owner, string? methodName) =>
        _pending.RemoveAll(e => e.Owner == owner && (methodName is null || e.MethodName == methodName));

    internal void RunDue()
    {
        long orderLimit = _nextOrder;
        double now = _clock.TimeSinceStart;
        while (_pending.Count > 0)
        {
            var entry = _pending[0];
            if (entry.DueTime > now + 1e-9 || entry.Order >= orderLimit)
                break;
            _pending.RemoveAt(0);
            if (entry.Owner.IsDestroyed)
                continue;
            if (entry.RepeatSeconds > 0)
                Insert(entry with { DueTime = entry.DueTime + entry.RepeatSeconds, Order = _nextOrder++ });
            try
            {
                entry.Method.Invoke(entry.Owner, null);
            }
            catch (TargetInvocationException ex)
            {
                Log.Error("timing", $"delayed call {entry.Owner.GetType().Name}.{entry.MethodName} on '{entry.Owner.GameObject.Name}' failed", ex.InnerException ?? ex);
            }
        }
    }

    private void Insert(Entry entry)
    {
        // Sorted by due time, then by scheduling order, so equal times run first-come first-served.
        int index = _pending.Count;
        while (index > 0 && _pending[index - 1].DueTime > entry.DueTime)
            index--;
        _pending.Insert(index, entry);
    }

    private readonly record struct Entry(Component Owner, string MethodName, MethodInfo Method, double DueTime, float RepeatSeconds, long Order);
}
