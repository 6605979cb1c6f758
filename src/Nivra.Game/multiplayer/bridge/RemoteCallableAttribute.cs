namespace Nivra.Multiplayer;

/// <summary>
/// Marks a method of a component as reachable by a remote call through its object's network view.
/// No other method can be called from the network. A last parameter of type
/// <see cref="RemoteCallInfo"/> receives the sender the server stamped.
/// </summary>
[AttributeUsage(AttributeTargets.Method, Inherited = true)]
public sealed class RemoteCallableAttribute : Attribute
{
}
