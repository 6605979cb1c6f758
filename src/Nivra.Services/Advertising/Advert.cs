using Nivra.Backend.Client;
using Nivra.Engine.Logging;

namespace Nivra.Services.Advertising;

/// <summary>
/// One advert of a placement: loads a creative, shows it once, and must be loaded again before it
/// can be shown again. Main thread, except <see cref="Closed"/>, which is raised on a worker thread.
/// </summary>
public sealed class Advert
{
    private const string Channel = "ads";

    private AdCreative? _creative;

    internal Advert(AdPlacement placement) => Placement = placement;

    public AdPlacement Placement { get; }

    /// <summary>Loaded and not shown since.</summary>
    public bool IsLoaded => _creative is not null;

    public bool IsLoading { get; private set; }

    /// <summary>Raised on a worker thread after the player closed this advert.</summary>
    public event Action? Closed;

    /// <summary>Fetches a creative; the placement raises loaded or failed on the main thread. Does nothing while off or loading.</summary>
    public void Load()
    {
        var service = Placement.Service;
        if (!service.Options.Enabled || IsLoading)
            return;
        _creative = null;
        IsLoading = true;
        _ = LoadAsync(service);
    }

    /// <summary>Shows the loaded creative; false (nothing shown) when none is loaded.</summary>
    public bool Show()
    {
        if (_creative is not { } creative)
        {
            Log.Warning(Channel, $"{Placement.Name}: show asked with no advert loaded");
            return false;
        }
        _creative = null;
        Log.Info(Channel, $"{Placement.Name}: showing \"{creative.Headline}\"");
        if (!Placement.IsRewarded)
            _ = ReportShownAsync(creative);
        if (Placement.Service.Presenter is { } presenter)
            presenter.Present(creative, watched => OnPresentationClosed(creative, watched));
        else
        {
            Log.Warning(Channel, $"{Placement.Name}: no overlay to show adverts on; closing it at once");
            OnPresentationClosed(creative, watched: false);
        }
        return true;
    }

    private async Task LoadAsync(AdvertisingService service)
    {
        AdCreative? creative = null;
        string? failure = null;
        int notReadyFor = 0;
        try
        {
            creative = await service.Source.FetchAsync(Placement.Name).ConfigureAwait(false);
        }
        catch (AdvertNotReadyException e)
        {
            notReadyFor = e.RetryAfterSeconds;
        }
        catch (BackendException e)
        {
            failure = e.Report;
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or InvalidOperationException)
        {
            failure = e.Message;
        }
        service.MainThread.Post(() =>
        {
            IsLoading = false;
            if (creative is not null)
            {
                _creative = creative;
                Placement.RaiseLoaded();
            }
            else if (notReadyFor > 0)
                Placement.RaiseNotReady(notReadyFor);
            else
                Placement.RaiseFailedToLoad(failure ?? "no advert");
        });
    }

    private void OnPresentationClosed(AdCreative creative, bool watched)
    {
        if (Placement.IsRewarded && watched)
            _ = ClaimAsync(creative);
        // Listeners hear the close from a worker thread and hand their scene work to the main thread.
        ThreadPool.QueueUserWorkItem(_ => RaiseClosed());
    }

    // The service paces the next interstitial from this report; a lost report only makes the next one come sooner.
    private async Task ReportShownAsync(AdCreative creative)
    {
        try
        {
            await Placement.Service.Source.ReportShownAsync(creative.ViewId).ConfigureAwait(false);
        }
        catch (Exception e) when (e is BackendException or HttpRequestException or TaskCanceledException or InvalidOperationException)
        {
            Log.Warning(Channel, $"{Placement.Name}: could not report \"{creative.Headline}\" shown: {e.Message}");
        }
    }

    private async Task ClaimAsync(AdCreative creative)
    {
        var service = Placement.Service;
        try
        {
            var reward = await service.Source.ClaimRewardAsync(creative.ViewId).ConfigureAwait(false);
            service.MainThread.Post(() => Placement.RaiseEarnedReward(reward));
        }
        catch (BackendException e)
        {
            Log.Warning(Channel, $"{Placement.Name}: reward for \"{creative.Headline}\" refused: {e.Report}");
            service.MainThread.Post(() => Placement.RaiseRewardRefused(e.Message));
        }
    }

    private void RaiseClosed()
    {
        try
        {
            Closed?.Invoke();
            Placement.RaiseClosed();
        }
        catch (Exception e)
        {
            // A throwing listener must not take the worker thread (and the process) down.
            Log.Error(Channel, $"{Placement.Name}: a closed listener failed", e);
        }
    }
}
