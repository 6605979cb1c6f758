namespace Nivra.Realtime.Server;

/// <summary>Information for lifecycle events, warning for bad input from outside, error for our own faults.</summary>
public enum RealtimeLogLevel
{
    Information,
    Warning,
    Error,
}
