using Nivra;
using Nivra.Engine;
using Nivra.Engine.Logging;
using Nivra.Engine.UI;

/// <summary>
/// Shows and hides the three waiting displays. Plain switches, not counters: one Hide ends any
/// number of Shows. Layout relied on: child 0 of this object is the small indicator, child 1 the
/// full one; child 1 of <see cref="LoadingMainPanal"/> carries the panel's text.
/// </summary>
public class LoadingManager : SceneSingleton<LoadingManager>
{
    /// <summary>The main-menu loading panel (scene).</summary>
    public GameObject LoadingMainPanal = null!;

    /// <summary>The panel's text; taken from the panel's child 1 the first time it is needed.</summary>
    public Text? LoadingText;

    public void ShowLoading() => FullIndicator.SetActive(true);

    public void HideLoading() => FullIndicator.SetActive(false);

    public void ShowSmallLoading() => SmallIndicator.SetActive(true);

    public void HideSmallLoading() => SmallIndicator.SetActive(false);

    /// <summary>Shows the main-menu panel with <paramref name="loadingtext"/>, already localized by the caller.</summary>
    public void ShowLoadingMainPanal(string loadingtext)
    {
        LoadingText ??= LoadingMainPanal.Transform.GetChild(1).GameObject.GetComponent<Text>();
        if (LoadingText is not null)
            LoadingText.Content = loadingtext;
        else
            Log.Error("loading", $"the main-menu loading panel '{LoadingMainPanal.Name}' has no text on its child 1");
        LoadingMainPanal.SetActive(true);
    }

    public void HideLoadingMainPanal() => LoadingMainPanal.SetActive(false);

    private GameObject SmallIndicator => Transform.GetChild(0).GameObject;

    private GameObject FullIndicator => Transform.GetChild(1).GameObject;
}
