using Nivra.Engine.Logging;

namespace Nivra.Engine.UI;

/// <summary>
/// A list of actions a control calls (a button's click). Listeners run in the order added; one
/// that throws is logged and the rest still run. Changing the list from inside a listener takes
/// effect from the next call.
/// </summary>
public sealed class UiEvent
{
    private readonly List<Action> _listeners = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener) => _listeners.Add(listener ?? throw new ArgumentNullException(nameof(listener)));

    /// <summary>Removes every registration of this action (the same method on the same target).</summary>
    public void RemoveListener(Action listener) => _listeners.RemoveAll(l => l == listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
    {
        foreach (var listener in _listeners.ToArray())
        {
            try
            {
                listener();
            }
            catch (Exception ex)
            {
                Log.Error("ui", $"event listener {listener.Method.Name} failed", ex);
            }
        }
    }
}
