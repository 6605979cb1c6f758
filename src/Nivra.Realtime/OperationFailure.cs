namespace Nivra.Realtime;

/// <summary>Why the server refused an operation, with a line for the log.</summary>
public sealed record OperationFailure(FailureCause Cause, string Message);
