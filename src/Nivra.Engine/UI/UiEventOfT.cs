/*
 * Keeps the callbacks of an event that carries a value of type T, and passes each invocation's
 * value to them in the order they were added, logging a callback that throws.
 */
using Nivra.Engine.Logging;

namespace Nivra.Engine.UI;

/// <summary>A list of actions called with a value (a slider's new value, a toggle's state).</summary>
public sealed class UiEvent<T>
{
    private readonly List<Action<T>> _listeners = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T> listener) => _listeners.Add(listener ?? throw new ArgumentNullException(nameof(listener)));

    public void RemoveListener(Action<T> listener) => _listeners.RemoveAll(l => l == listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T value)
    {
        // Iterating a copy lets a listener add or remove listeners mid-call; a removed one still
        // gets this value.
        foreach (var listener in _listeners.ToArray())
        {
            try
            {
                listener(value);
            }
            catch (Exception ex)
            {
                Log.Error("ui", $"event listener {listener.Method.Name} failed", ex);
            }
        }
    }
}
