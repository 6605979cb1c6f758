using Nivra.Engine;
using Nivra.Engine.Logging;
using Nivra.Engine.UI;

namespace Nivra.PlayFab;

/// <summary>
/// The first sign-in panel: guest or Google. At start a returning player is signed in again at once
/// with the kind he used last (guest, Google or Apple); a first start waits for a button.
/// </summary>
public class SignInMethod : Component
{
    public Button GuestBtn = null!;
    public Button LoginBtn = null!;
    public GameObject UsernamePanal = null!;
    public GameObject LinkAccountPanal = null!;
    public GameObject SignInMethodPanal = null!;
    public AuthGoogleSignOnInit authGoogleSignOnInit = null!;
    public SignInWithApple? signInWithApple;

    /// <summary>The line over the panel that says why the player is back at it (a session that ended); hidden otherwise.</summary>
    public Text? SessionEndedNote;

    private static string LoginText => PlayFabManager.Translate("Login");

    public void GuestButtonEvent() => CreateGuestAccountPlayeFab();

    public void LoginButtonEvent()
    {
        // The buttons disappear before the request starts, so a second tap can't begin another
        // login while this one waits.
        SignInMethodPanal.SetActive(false);
        LoadingManager.Instance?.ShowLoadingMainPanal(LoginText);
        authGoogleSignOnInit.Login(OnGoogleLogin);
    }

    public void CreateGuestAccountPlayeFab()
    {
        Log.Info(SignInFlow.Channel, "guest sign-in");
        SignInMethodPanal.SetActive(false);
        LoadingManager.Instance?.ShowLoadingMainPanal(LoginText);
        PlayFabManager.Instance!.LoginGuestUser(ok =>
        {
            if (!ok)
            {
                Log.Error(SignInFlow.Channel, "guest login failed");
                // The retry runs this whole method again, which also brings back the loading panel
                // that Offer hides.
                SignInRetry.Offer(PlayFabManager.PlayerText(null), CreateGuestAccountPlayeFab);
                return;
            }
            SignInFlow.LoadCatalogs(() =>
            {
                // Stored only once the login and the catalogs have both succeeded, so a failed
                // attempt doesn't change what the next start does. With no provider passed, the
                // stored provider stays as it was.
                SignInFlow.Remember(NivraLoginType.Guest);
                CheckUserName();
            });
        });
    }

    /// <summary>The bridge's answer: a server auth code, or "" when the sign-in did not happen (back to the buttons).</summary>
    public void OnGoogleLogin(string args)
    {
        if (string.IsNullOrEmpty(args))
        {
            ShowButtons();
            return;
        }
        CreateAndLinkAccountToGooglePlayeFab(args);
    }

    public void CreateAndLinkAccountToGooglePlayeFab(string idToken)
    {
        Log.Info(SignInFlow.Channel, "Google login with the backend");
        PlayFabManager.Instance!.LoginWithGoogle(idToken, ok =>
        {
            if (!ok)
            {
                ShowButtons();
                return;
            }
            SignInFlow.LoadCatalogs(() =>
            {
                // Google and Apple share the Account type, so the provider stored beside it is
                // what tells them apart at the next start.
                SignInFlow.Remember(NivraLoginType.Account, SignInKeys.Google);
                CheckUserName();
            });
        });
    }

    /// <summary>An Apple identity token from the Apple sign-in: the same steps as Google, remembered as Apple.</summary>
    public void AppleLoginWithIdToken(string idToken)
    {
        // SignInWithApple passes an empty token for a cancel or a failure, and has already
        // notified the player of any failure text.
        if (string.IsNullOrEmpty(idToken))
        {
            ShowButtons();
            return;
        }
        PlayFabManager.Instance!.LoginWithApple(idToken, ok =>
        {
            if (!ok)
            {
                ShowButtons();
                return;
            }
            SignInFlow.LoadCatalogs(() =>
            {
                SignInFlow.Remember(NivraLoginType.Account, SignInKeys.Apple);
                CheckUserName();
            });
        });
    }

    public void EnableLoginWithAccountPanal() => LinkAccountPanal.SetActive(true);

    public void CheckUserName()
    {
        // DisplayName gives "" for missing player info as well, so that case also leads to the
        // username panel.
        if (SignInFlow.DisplayName().Length > 0)
            ConnectToPhotonDirctlay();
        else
            EnableSetUpUserName();
    }

    public void EnableSetUpUserName()
    {
        SignInMethodPanal.SetActive(false);
        UsernamePanal.SetActive(true);
        // The player has to type now, so the loading panel must go; the connecting route leaves it
        // up.
        LoadingManager.Instance?.HideLoadingMainPanal();
    }

    public void ConnectToPhotonDirctlay()
    {
        SignInFlow.ConnectWithDisplayName();
        Enabled = false;
    }

    /// <summary>The first panel again, after the sign-in had handed over, with <paramref name="message"/> over it.</summary>
    public void ShowAgain(string message)
    {
        Enabled = true;
        ShowButtons();
        if (SessionEndedNote is not null)
        {
            SessionEndedNote.Content = message;
            SessionEndedNote.GameObject.SetActive(true);
        }
    }

    protected override void Start()
    {
        GameServices.Current.GoogleSignIn.IsDevelopment(development =>
        {
            foreach (var panel in new[] { SignInMethodPanal, LinkAccountPanal })
                if (panel is { IsDestroyed: false } && panel.Transform.Find("DevSignInNote") is { } note)
                    note.GameObject.SetActive(development);
        });
        switch (SignInFlow.StoredLoginType())
        {
            case NivraLoginType.Account:
                LoadingManager.Instance?.ShowLoadingMainPanal(LoginText);
                if (SignInFlow.RemembersApple() && signInWithApple is not null)
                    signInWithApple.Login(answer => AppleLoginWithIdToken(answer.userInfo.idToken));
                else
                    authGoogleSignOnInit.Login(OnGoogleLogin);
                break;
            case NivraLoginType.Guest:
                CreateGuestAccountPlayeFab();
                break;
            default:
                ShowButtons();
                break;
        }
    }

    protected override void OnDisable()
    {
        GuestBtn.OnClick.RemoveAllListeners();
        LoginBtn.OnClick.RemoveAllListeners();
        SignInMethodPanal.SetActive(false);
        SessionEndedNote?.GameObject.SetActive(false);
    }

    // The first panel, with exactly one listener per button; also the way back after a refused sign-in.
    private void ShowButtons()
    {
        GuestBtn.OnClick.RemoveAllListeners();
        GuestBtn.OnClick.AddListener(GuestButtonEvent);
        LoginBtn.OnClick.RemoveAllListeners();
        LoginBtn.OnClick.AddListener(LoginButtonEvent);
        SignInMethodPanal.SetActive(true);
        LoadingManager.Instance?.HideLoadingMainPanal();
    }
}
