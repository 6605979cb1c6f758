using System.Globalization;
using Nivra;
using Nivra.Engine;
using Nivra.Engine.Rendering;
using Nivra.Engine.UI;
using Nivra.Services.Advertising;

/// <summary>
/// Shows adverts full screen above the game: the creative's picture and lines, a countdown and a
/// close button. An interstitial can be closed once its countdown ends; a rewarded advert can be
/// closed at any time, but pays only when watched to the end. Main thread.
/// </summary>
public class AdOverlay : Component, IAdvertPresenter
{
    public GameObject Frame = null!;
    public Text Headline = null!;
    public Text Line = null!;
    public Image Picture = null!;

    /// <summary>Shown in the picture's place when the creative has none (the house campaign) or it is missing.</summary>
    public GameObject Placeholder = null!;
    public Text Countdown = null!;
    public Button CloseButton = null!;

    private Nivra.Platform.IAdvertising? service;
    private AdCreative? shown;
    private Action<bool>? onClosed;
    private float remaining;

    public bool IsShowing => shown is not null;

    /// <summary>Seconds left of the countdown of the advert on screen.</summary>
    public float RemainingSeconds => remaining;

    public void Present(AdCreative creative, Action<bool> closed)
    {
        if (shown is not null)
            Finish(watched: false);
        shown = creative;
        onClosed = closed;
        remaining = Math.Max(0, creative.CountdownSeconds);
        Headline.Content = HeadlineOf(creative);
        // The backend writes the line in English; the lookup finds it through its number template.
        Line.Content = Localization.Get(creative.Line);
        var picture = creative.PicturePath is null ? null : GameResources.Load<Picture>(creative.PicturePath);
        Picture.Picture = picture;
        Picture.GameObject.SetActive(picture is not null);
        Placeholder.SetActive(picture is null);
        ShowCountdown();
        Frame.SetActive(true);
    }

    /// <summary>The close button: ends the advert, watched when its countdown had run out.</summary>
    public void Close()
    {
        if (shown is null || (!shown.IsRewarded && remaining > 0))
            return;
        Finish(watched: remaining <= 0);
    }

    protected override void Awake()
    {
        service = GameServices.Current.Advertising;
        service.Presenter = this;
    }

    protected override void Start()
    {
        CloseButton.OnClick.RemoveAllListeners();
        CloseButton.OnClick.AddListener(Close);
    }

    protected override void Update()
    {
        if (shown is null || remaining <= 0)
            return;
        // Real time: a paused or slowed game does not stretch the advert.
        remaining = Math.Max(0, remaining - Time.UnscaledDeltaTime);
        ShowCountdown();
    }

    protected override void OnDestroy()
    {
        if (service?.Presenter == this)
            service.Presenter = null;
        if (shown is not null)
            Finish(watched: false);
    }

    private void ShowCountdown()
    {
        int seconds = (int)Math.Ceiling(remaining);
        bool rewarded = shown?.IsRewarded == true;
        Countdown.Content = seconds > 0
            ? Localization.Get(string.Format(CultureInfo.InvariantCulture, rewarded ? "Reward in {0}" : "Close in {0}", seconds))
            : rewarded ? Localization.Get("Reward earned") : "";
        CloseButton.Interactable = rewarded || seconds == 0;
    }

    private void Finish(bool watched)
    {
        var closed = onClosed;
        shown = null;
        onClosed = null;
        Frame.SetActive(false);
        closed?.Invoke(watched);
    }

    // A catalog advert names its item by the item's own name (its picture path ends in the item id); a house campaign's headline shows as written.
    private static string HeadlineOf(AdCreative creative)
    {
        foreach (var folder in new[] { "CarsPreview/", "ProdPreview/" })
        {
            if (creative.PicturePath is { } path && path.StartsWith(folder, StringComparison.Ordinal))
                return Nivra.Store.ItemNames.Show(path[folder.Length..]);
        }
        return creative.Headline;
    }
}
