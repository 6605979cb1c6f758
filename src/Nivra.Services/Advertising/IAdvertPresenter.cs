namespace Nivra.Services.Advertising;

/// <summary>Shows a creative full screen (the game's overlay). Called on the main thread.</summary>
public interface IAdvertPresenter
{
    /// <summary>
    /// Shows <paramref name="creative"/>; <paramref name="onClosed"/> runs on the main thread when the
    /// player closes it, with true when he watched it to the end of its countdown.
    /// </summary>
    void Present(AdCreative creative, Action<bool> onClosed);
}
