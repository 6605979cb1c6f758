/*
 * Runs the account panel from button click to signed-in player. A click starts the Google or Apple
 * bridge, whose answer is reduced to one credential string and passed to SignInWith. That method
 * links the credential when the stored login type is Guest and logs in with it otherwise. Both
 * paths load the catalogs before they remember the account; linking then returns to the main menu,
 * while a login goes on to the display name check and the connection. The back button's listener
 * is removed and added again as the panel hides and shows.
 */
using Nivra.Engine;
using Nivra.Engine.Logging;
using Nivra.Engine.UI;

namespace Nivra.PlayFab;

/// <summary>
/// The account panel: sign in with Google or Apple on a first start, or link the signed-in guest to
/// one of them (from the main menu). Sits on the panel itself.
/// </summary>
public class LoginWithAccount : Component
{
    public Button GoogleLoginButton = null!;
    public Button AppleLoginButton = null!;
    public GameObject UsernamePanal = null!;
    public GameObject? MainMenuPanal;
    public GameObject? MainMenuScreen;
    public GameObject SignInMethodView = null!;
    public AuthGoogleSignOnInit authGoogleSignOnInit = null!;
    public SignInWithApple signInWithApple = null!;
    public Text WindowTitle = null!;
    public Button BackButton = null!;

    /// <summary>Which account is signed in (name, kind, id); empty before a sign-in.</summary>
    public Text? AccountText;

    /// <summary>Raised after a guest linked an account, for the main menu to refresh its account view.</summary>
    public static event Action? AccountLinked;

    /// <summary>
    /// Read from the stored login type on each use, so the answer can change once
    /// SignInFlow.Remember has run.
    /// </summary>
    private static bool IsGuest => SignInFlow.StoredLoginType() == NivraLoginType.Guest;

    /// <summary>
    /// The bridge answers "" for a cancel, failure or timeout, which SignInWith treats as no
    /// sign-in. A click while another Google sign-in is waiting is refused there and brings no
    /// answer of its own.
    /// </summary>
    public void OnClickLoginWithGoogle() => authGoogleSignOnInit.Login(OnGoogleLogin);

    public void OnClickLoginWithApple() => signInWithApple.Login(OnAppleLogin);

    public void OnClickBackButton()
    {
        BackButton.GameObject.SetActive(false);
        GameObject.SetActive(false);
        if (IsGuest)
            MainMenuPanal?.SetActive(true);
        else
            SignInMethodView.SetActive(true);
    }

    public void HideLoginViews()
    {
        BackButton.OnClick.RemoveAllListeners();
        BackButton.GameObject.SetActive(false);
        GameObject.SetActive(false);
    }

    /// <summary>
    /// Undoes HideLoginViews after a failed attempt. Listeners are cleared before the add, so one
    /// click runs OnClickBackButton once even if OnEnable has wired it too.
    /// </summary>
    public void ShowLoginViews()
    {
        GameObject.SetActive(true);
        BackButton.GameObject.SetActive(true);
        BackButton.OnClick.RemoveAllListeners();
        BackButton.OnClick.AddListener(OnClickBackButton);
    }

    /// <summary>The Google bridge's answer: a server auth code, or "" when there is none.</summary>
    public void OnGoogleLogin(string idToken) => SignInWith(idToken, SignInKeys.Google);

    public void OnAppleLogin(AppleSignInArgs args)
    {
        Log.Info(SignInFlow.Channel, "Apple sign-in completed");
        SignInWith(args.userInfo.idToken, SignInKeys.Apple);
    }

    /// <summary>
    /// Last step of a login: a player with a display name connects at once, and one without is sent
    /// to the name panel, where the loading panel must go so that a name can be typed.
    /// </summary>
    public void CheckUserName()
    {
        if (SignInFlow.DisplayName().Length > 0)
        {
            ConnectToPhotonDirctlay();
            return;
        }
        GameObject.SetActive(false);
        UsernamePanal.SetActive(true);
        LoadingManager.Instance?.HideLoadingMainPanal();
    }

    public void ConnectToPhotonDirctlay() => SignInFlow.ConnectWithDisplayName();

    protected override void Start()
    {
        GoogleLoginButton.OnClick.RemoveAllListeners();
        GoogleLoginButton.OnClick.AddListener(OnClickLoginWithGoogle);
        AppleLoginButton.OnClick.RemoveAllListeners();
        AppleLoginButton.OnClick.AddListener(OnClickLoginWithApple);
        WindowTitle.Content = PlayFabManager.Translate("Link Account");
    }

    /// <summary>
    /// Wires the back button on every enable, because HideLoginViews strips its listener; the
    /// account text is refreshed here for the same reason, as the account may have changed since.
    /// </summary>
    protected override void OnEnable()
    {
        BackButton.OnClick.RemoveAllListeners();
        // The way out: back to the menu for a guest, back to the first panel otherwise.
        BackButton.OnClick.AddListener(OnClickBackButton);
        BackButton.GameObject.SetActive(true);
        WindowTitle.Content = PlayFabManager.Translate("Link Account");
        if (AccountText is not null)
            AccountText.Content = AccountSummary.Describe();
    }

    private void SignInWith(string credential, string provider)
    {
        // Leaves before HideLoginViews, so the panel stays up and the player can try again.
        if (string.IsNullOrEmpty(credential))
        {
            LoadingManager.Instance?.HideLoadingMainPanal();
            return;
        }
        HideLoginViews();
        LoadingManager.Instance?.ShowLoadingMainPanal(PlayFabManager.Translate("Login"));
        var profile = PlayFabManager.Instance!;
        bool apple = provider == SignInKeys.Apple;
        // Tested before anything is remembered: Remember stores Account, after which this player
        // would no longer count as a guest.
        if (IsGuest)
        {
            Action<bool> linked = ok =>
            {
                if (!ok)
                {
                    LoadingManager.Instance?.HideLoadingMainPanal();
                    ShowLoginViews();
                    return;
                }
                // The account is remembered only in the catalog callback, so a failed link leaves
                // the stored login type alone and the next try links again.
                SignInFlow.LoadCatalogs(() =>
                {
                    SignInFlow.Remember(NivraLoginType.Account, provider);
                    LoadingManager.Instance?.HideLoadingMainPanal();
                    AccountLinked?.Invoke();
                    MainMenuPanal?.SetActive(true);
                });
            };
            if (apple)
                profile.LinkGuestWithApple(credential, linked);
            else
                profile.LinkGuestWithGoogle(credential, linked);
            return;
        }
        // Unlike linking, a login may bring in a player without a display name, so it ends in
        // CheckUserName and not in the main menu.
        Action<bool> loggedIn = ok =>
        {
            if (!ok)
            {
                ShowLoginViews();
                return;
            }
            SignInFlow.LoadCatalogs(() =>
            {
                SignInFlow.Remember(NivraLoginType.Account, provider);
                CheckUserName();
            });
        };
        if (apple)
            profile.LoginWithApple(credential, loggedIn);
        else
            profile.LoginWithGoogle(credential, loggedIn);
    }
}
