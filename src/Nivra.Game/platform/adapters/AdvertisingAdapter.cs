using Nivra.Services.Advertising;

namespace Nivra.Platform.Adapters;

/// <summary>The advertising seam; the service posts its completions to the main thread itself.</summary>
public sealed partial class AdvertisingAdapter(AdvertisingService service) : IAdvertising
{
    public bool IsInitialized => service.IsInitialized;

    public void Initialize(Action? onComplete = null) => service.Initialize(onComplete);
}
