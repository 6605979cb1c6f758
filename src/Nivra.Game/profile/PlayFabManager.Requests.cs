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

    // renewing: the sign-in that renews a session, or the one repeat of a refused request; neither renews again.
    private static void Send<T>(string what, Func<IBackendService, CancellationToken, Task<T>> request, Action<bool, T?, BackendException?> answer,
        bool renewing = false)
    {
        var backend = Backend;
        bool hadSession = backend.IsLoggedIn;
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
            if (!ok && !renewing && hadSession && IsSessionRefusal(error) && Instance is { } manager)
            {
                Log.Info(Channel, $"{what}: the backend ended the session ({error!.Code}); signing in again");
                manager.RenewSession(signedIn =>
                {
                    if (signedIn)
                        Send(what, request, answer, renewing: true);
                    else
                        answer(false, default, error);
                });
                return;
            }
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
