namespace Nivra.Realtime.Server.Cluster;

/// <summary>The directory could not be reached; the message names the address (without its password) and the cause.</summary>
public sealed class DirectoryUnreachableException(string message, Exception inner) : Exception(message, inner);
