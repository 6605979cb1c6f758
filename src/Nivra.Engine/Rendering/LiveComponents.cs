using System.Runtime.CompilerServices;

namespace Nivra.Engine.Rendering;

/// <summary>
/// The enabled components of one type in a runtime (renderers, cameras, lights, audio sources), kept
/// as they enable and disable so the window never searches the scene. Main thread only.
/// </summary>
public static class LiveComponents<T> where T : Component
{
    private static readonly ConditionalWeakTable<Runtime, Set> _sets = new();

    /// <summary>The live components, in no particular order.</summary>
    public static IReadOnlyList<T> In(Runtime runtime) => _sets.GetOrCreateValue(runtime).Items;

    internal static void Add(T component) => _sets.GetOrCreateValue(component.GameObject.Runtime).Add(component);

    internal static void Remove(T component) => _sets.GetOrCreateValue(component.GameObject.Runtime).Remove(component);

    private sealed class Set
    {
        private readonly Dictionary<T, int> _slots = new(ReferenceEqualityComparer.Instance);

        public List<T> Items { get; } = new();

        public void Add(T component)
        {
            if (_slots.TryAdd(component, Items.Count))
                Items.Add(component);
        }

        public void Remove(T component)
        {
            if (!_slots.Remove(component, out int slot))
                return;
            // Swap the last one into the hole so removal stays cheap with thousands of renderers.
            int last = Items.Count - 1;
            if (slot != last)
            {
                Items[slot] = Items[last];
                _slots[Items[slot]] = slot;
            }
            Items.RemoveAt(last);
        }
    }
}
