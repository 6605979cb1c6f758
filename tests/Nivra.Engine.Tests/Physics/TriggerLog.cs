using Nivra.Engine;
using Nivra.Engine.Physics;

namespace Nivra.Engine.Tests.Physics;

/// <summary>Writes every trigger call it receives, with the other collider's object name and tag.</summary>
public sealed class TriggerLog : Component
{
    public List<string> Events { get; } = new();

    public int Count(string prefix) => Events.Count(e => e.StartsWith(prefix, StringComparison.Ordinal));

    protected override void OnTriggerEnter(Collider other) => Events.Add($"enter {other.Name} {other.Tag}");

    protected override void OnTriggerStay(Collider other) => Events.Add($"stay {other.Name} {other.Tag}");

    protected override void OnTriggerExit(Collider other) => Events.Add($"exit {other.Name} {other.Tag}");
}
