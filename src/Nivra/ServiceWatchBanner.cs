namespace Nivra;

/// <summary>
/// Tells the player, in the window, what the service watch sees: a service lost and being
/// reconnected, the game service away (hosted over other data, so not taken over here), the services
/// back, or moved to this copy.
/// </summary>
public static class ServiceWatchBanner
{
    public const string Lost = "Lost the connection to the {0}. Reconnecting…";
    public const string Away = "The game service is away. Trying again…";
    public const string Back = "Reconnected to the game services.";
    public const string MovedHere = "The game services moved to this copy.";

    /// <summary>Shows what the watch reported; <paramref name="hostsMoreThanBefore"/>: this copy took a service over since the loss. Main thread.</summary>
    public static void Show(ServiceStatusBanner banner, IReadOnlyCollection<ServiceKind> lost, bool backendAway, bool hostsMoreThanBefore)
    {
        if (lost.Count == 0)
            banner.ShowGood(hostsMoreThanBefore ? MovedHere : Back);
        else if (backendAway && lost.Contains(ServiceKind.Backend))
            banner.ShowTrouble(Away);
        else
            banner.ShowTrouble(Lost, string.Join(" and ", lost.Select(ServiceWatch.Name)));
    }

    /// <summary>Shows the watch's reports on <paramref name="runtime"/>'s banner for the rest of the run, and starts the watch.</summary>
    public static void Attach(Engine.Runtime runtime, GameServiceHost services)
    {
        int? hostedAtLoss = null;
        services.Watch.Changed += lost =>
        {
            // Raised on the watch's worker thread, right after the take-over it tried.
            int hosted = (services.Backend.IsHosted ? 1 : 0) + (services.Rooms.IsHosted ? 1 : 0);
            if (lost.Count > 0)
                hostedAtLoss ??= hosted;
            bool moved = lost.Count == 0 && hosted > (hostedAtLoss ?? hosted);
            if (lost.Count == 0)
                hostedAtLoss = null;
            bool away = !services.Backend.MayTakeOver;
            runtime.MainThread.Post(() => Show(ServiceStatusBanner.Shared, lost, away, moved));
        };
        services.Watch.Start();
    }
}
