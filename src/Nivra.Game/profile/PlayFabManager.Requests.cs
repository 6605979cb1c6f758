using Nivra.Backend.Client;
using Nivra.Backend.Client.Contracts;
using Nivra.Engine.Logging;
using Nivra.Platform;

namespace Nivra.PlayFab;

// One way to send a request: with a time-out, answered once on the main thread. A request that the
// backend never answers ends as "cannot reach the game service", so no waiting screen waits forever.
public partial class PlayFabManager
{
    /// <summary>The longest a request may take before it counts as unanswered.</summary>
    public static TimeSpan RequestTimeout { get; set; } = TimeSpan.FromSeconds(15);

    /// <summary>The combined info parts every login and profile refresh asks for (title data is asked and unused).</summary>
    public static InfoRequest CombinedInfoParameters => new()
    {
        Currency = true,
        Profile = true,
        TitleData = true,
        AccountInfo = true,
        UserData = true,
        Inventory = true,
    };

    private static IBackendService Backend => GameServices.Current.Backend;

    /// <summary>True when the backend client holds a login.</summary>
    public bool IsConnectedToPlayFab() => Backend.IsLoggedIn;

    private static void Send<T>(string what, Func<IBackendService, CancellationToken, Task<T>> request, Action<bool, T?, BackendException?> answer)
    {
        var backend = Backend;
        var timeout = new CancellationTokenSource(RequestTimeout);
        Task<T> task;
        try
        {
            task = request(backend, timeout.Token);
        }
        catch (Exception ex)
        {
            task = Task.FromException<T>(ex);
        }
        backend.Deliver(task, (ok, result, error) =>
        {
            timeout.Dispose();
            if (error is not null && error.Code == BackendErrorCodes.BackendUnavailable)
                Log.Warning(Channel, $"{what}: {error.Report}");
            answer(ok, result, error);
        });
    }

    /// <summary>The text a player reads for a failed request: the backend's own message, or the "cannot reach" line.</summary>
    public static string PlayerText(BackendException? error) =>
        error is null or BackendUnavailableException ? Translate(BackendUnavailableException.PlayerMessage) : error.Message;

    internal static string Translate(string key)
    {
        var text = Localization.Get(key);
        return string.IsNullOrEmpty(text) ? key : text;
    }
}
