namespace Nivra.Services.RemoteConfig;

/// <summary>How the most recent fetch ended.</summary>
public enum FetchStatus
{
    Success,
    Failure,

    /// <summary>No fetch has ended yet, or one is still running.</summary>
    Pending,
}
