using Nivra.Services.Advertising;

namespace Nivra.Platform.Adapters;

/// <summary>The advertising seam; the service posts its completions to the main thread itself.</summary>
public sealed partial class AdvertisingAdapter(AdvertisingService service) : IAdvertising
{
    public AdvertisingOptions Options => service.Options;

    public bool IsInitialized => service.IsInitialized;

    public IAdvertPresenter? Presenter
    {
        get => service.Presenter;
        set => service.Presenter = value;
    }

    public AdPlacement GetPlacement(string name) => service.GetPlacement(name);

    public void Initialize(Action? onComplete = null) => service.Initialize(onComplete);
}
