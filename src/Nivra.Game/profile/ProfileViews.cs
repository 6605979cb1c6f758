/*
 * Creates the sign-in interface at run time and wires its widgets into the components that drive
 * it. Build is the entry: it adds the two provider bridges, then one canvas, then the panels, in
 * an order that lets the account panel receive the first and username panels it leads to. The four
 * panels start inactive, and components such as SignInMethod decide which one shows. No state is
 * kept here; the references live on in the components' public fields. Small helpers at the end
 * place titles, captions and buttons alike on the panels.
 */
using System.Numerics;
using Nivra.Engine;
using Nivra.Engine.UI;
using Nivra.Network;

namespace Nivra.PlayFab;

/// <summary>
/// Builds the sign-in screens of "MapScene": the first panel (guest or Google), the account panel,
/// the username panel, the retry panel, the development account window, and the connection
/// component the sign-in hands over to. The layout follows the team's: centred dark panels, the
/// title at the top, back or close top right, the main action orange bottom right.
/// </summary>
public static class ProfileViews
{
    /// <summary>
    /// Fills the whole screen behind the first, username and retry panels; the account panel uses
    /// translucent black instead.
    /// </summary>
    private static readonly Color Backdrop = new(0.07f, 0.08f, 0.11f);
    private static readonly Color Quiet = UiBuilder.NeutralColor;
    private static readonly Color Error = new(1f, 0.45f, 0.4f);

    /// <summary>
    /// Call once per scene: only the connection component is checked for an existing instance, so a
    /// second call would add another canvas and another pair of bridges to the hub.
    /// </summary>
    public static void Build(Transform hub)
    {
        // Both bridges are shared by SignInMethod and the account panel, so either path signs in
        // through the same component.
        var bridge = hub.GameObject.AddComponent<AuthGoogleSignOnInit>();
        var apple = hub.GameObject.AddComponent<SignInWithApple>();
        if (ConnectToPhoton.Instance is null)
            new GameObject("ConnectToPhoton").AddComponent<ConnectToPhoton>();

        // Under the loading panels (100), so "Login" covers the buttons while a sign-in runs.
        var canvas = UiBuilder.Canvas("SignInCanvas", sortOrder: 50);
        // The username panel comes before the account panel, which needs a reference to it as well
        // as to the first panel.
        var first = BuildFirstPanel(canvas.Transform, out var guest, out var google, out var other);
        var username = BuildUsernamePanel(canvas.Transform);
        var account = BuildAccountPanel(canvas.Transform, first, username.GameObject, bridge, apple);
        BuildRetryPanel(canvas.Transform);

        // Sits on the canvas, which stays active while the panels are hidden, so its Start can run
        // and sign a returning player in without showing a panel. The references below must be set
        // before that Start reads them.
        var method = canvas.GameObject.AddComponent<SignInMethod>();
        method.GuestBtn = guest;
        method.LoginBtn = google;
        method.SignInMethodPanal = first;
        method.UsernamePanal = username.GameObject;
        method.LinkAccountPanal = account.GameObject;
        method.authGoogleSignOnInit = bridge;
        method.signInWithApple = apple;
        method.SessionEndedNote = SessionEndedNote(first);
        // Wired here because SignInMethod only knows the guest and Google buttons. Its ShowButtons
        // and OnDisable clear the listeners of those two alone, so this one survives each return
        // to the panel.
        other.OnClick.AddListener(() =>
        {
            first.SetActive(false);
            method.EnableLoginWithAccountPanal();
        });
    }

    /// <summary>
    /// Returns the screen inactive and hands out its three buttons without listeners;
    /// SignInMethod.ShowButtons attaches the guest and Google ones when it shows the panel.
    /// </summary>
    private static GameObject BuildFirstPanel(Transform canvas, out Button guest, out Button google, out Button other)
    {
        var screen = UiBuilder.Stretched("SignInMethodPanal", canvas);
        UiBuilder.Fill(screen, Backdrop);
        UiBuilder.Label(UiBuilder.Placed("Title", screen.Transform, new Vector2(0.5f, 0.22f), new Vector2(800, 120)), "NIVRA", 96).Color = UiBuilder.AccentColor;
        var panel = UiBuilder.CentredPanel("Panel", screen.Transform, new Vector2(560, 300), new Vector2(0, 80));
        Title(panel, "Welcome");
        Caption(panel, "Hint", "Play as a guest on this device, or sign in with an account to keep your cars everywhere.", 60);
        (google, _) = Action(panel, "LoginBtn", "Sign in with Google", new Vector2(0, 0), UiBuilder.AccentColor, 400);
        (guest, _) = Action(panel, "GuestBtn", "Play as guest", new Vector2(0, 70), Quiet, 400);
        (other, _) = Action(panel, "OtherAccountBtn", "More ways to sign in", new Vector2(0, 130), new Color(0, 0, 0, 0), 400, 18);
        DevelopmentNote(screen);
        screen.SetActive(false);
        return screen;
    }

    // Between the title and the panel; shown only by the way back after a session that ended.
    private static Text SessionEndedNote(GameObject screen)
    {
        // A child of the first screen, so it needs both its own active flag and the screen's to be
        // seen. The text stays empty until SignInMethod.ShowAgain fills it.
        var note = UiBuilder.Label(UiBuilder.Placed("SessionEndedNote", screen.Transform, new Vector2(0.5f, 0.35f), new Vector2(900, 40)), "", 22);
        note.Color = UiBuilder.AccentColor;
        note.GameObject.SetActive(false);
        return note;
    }

    public const string DevelopmentNoteText = "Google and Apple sign in through this server's development sign-in: any account name works";

    // Hidden until the provider says it is the development one (see SignInMethod).
    private static void DevelopmentNote(GameObject screen)
    {
        // SignInMethod.Start looks this note up by name with Transform.Find on the first and
        // account screens. Keep the name in step with that lookup and the note directly under the
        // screen, or it stays hidden.
        var note = UiBuilder.Label(UiBuilder.Placed("DevSignInNote", screen.Transform, new Vector2(0.5f, 0.9f), new Vector2(900, 40)),
            PlayFabManager.Translate(DevelopmentNoteText), 18);
        note.Color = UiBuilder.AccentColor;
        note.GameObject.SetActive(false);
    }

    private static LoginWithAccount BuildAccountPanel(Transform canvas, GameObject first, GameObject username, AuthGoogleSignOnInit bridge, SignInWithApple apple)
    {
        var screen = UiBuilder.Stretched("LinkAccountPanal", canvas);
        // Alpha 0.6 dims what lies behind instead of covering it.
        UiBuilder.Fill(screen, new Color(0, 0, 0, 0.6f));
        var panel = UiBuilder.CentredPanel("Panel", screen.Transform, new Vector2(560, 400));
        var title = Title(panel, "Link Account");
        var summary = UiBuilder.Label(UiBuilder.Placed("Account", panel.Transform, new Vector2(0.5f, 0f), new Vector2(500, 60), new Vector2(0, 100)), "", 20);
        Caption(panel, "Hint", "Sign in with Google or Apple. A guest keeps his coins, cars and clothes.", 130);
        // Offsets run downwards from the middle of the 400-high panel: centres at 245 and 315 with
        // a height of 54 give 218 to 272 and 288 to 342, clear of the hint, which ends at 180.
        var (googleButton, _) = Action(panel, "GoogleLoginButton", "Google", new Vector2(0, 45), UiBuilder.AccentColor, 400);
        var (appleButton, _) = Action(panel, "AppleLoginButton", "Apple", new Vector2(0, 115), Quiet, 400);
        var back = UiBuilder.CloseButton(panel.Transform, "BackButton");
        DevelopmentNote(screen);
        // Hidden before the component is added, so it does not wake until the panel is shown, by
        // which time its fields are set.
        screen.SetActive(false);
        var account = screen.AddComponent<LoginWithAccount>();
        account.GoogleLoginButton = googleButton;
        account.AppleLoginButton = appleButton;
        account.UsernamePanal = username;
        account.SignInMethodView = first;
        account.authGoogleSignOnInit = bridge;
        account.signInWithApple = apple;
        account.WindowTitle = title;
        account.BackButton = back;
        account.AccountText = summary;
        // Esc is the back button, where there is one (not on a first start's sign-in).
        screen.AddComponent<ModalPanel>().Close = () =>
        {
            if (account.BackButton.GameObject.ActiveSelf)
                account.OnClickBackButton();
        };
        return account;
    }

    private static SetupUserName BuildUsernamePanel(Transform canvas)
    {
        var screen = UiBuilder.Stretched("UsernamePanal", canvas);
        UiBuilder.Fill(screen, Backdrop);
        var panel = UiBuilder.CentredPanel("Panel", screen.Transform, new Vector2(600, 360));
        Title(panel, "Choose your username");
        Caption(panel, "Hint", "Others see this name in rooms and in the chat. 4 to 25 letters and digits.", 70);
        var field = UiBuilder.InputField(panel.Transform, "InputUsername", PlayFabManager.Translate("Username"), new Vector2(480, 52), 24);
        // Both anchors go to the panel's middle, so the position below is an offset from there;
        // zero centres the field.
        field.RectTransform.AnchorMin = field.RectTransform.AnchorMax = new Vector2(0.5f, 0.5f);
        field.RectTransform.AnchoredPosition = new Vector2(0, 0);
        var error = UiBuilder.Label(UiBuilder.Placed("Error", panel.Transform, new Vector2(0.5f, 0.5f), new Vector2(520, 56), new Vector2(0, 60)), "", 18);
        error.Color = Error;
        var (save, _) = Action(panel, "SaveButton", "Save", Vector2.Zero, UiBuilder.AccentColor, 200, bottomRight: true);
        RightToLeftLayout.On(panel, save);
        // Must come before AddComponent: SetupUserName.OnEnable uses saveUsernameBtn at once, and
        // on an active screen it could run while that field is still null.
        screen.SetActive(false);
        var setup = screen.AddComponent<SetupUserName>();
        setup.saveUsernameBtn = save;
        setup.InputUsername = field;
        setup.ErrorText = error;
        return setup;
    }

    private static void BuildRetryPanel(Transform canvas)
    {
        var screen = UiBuilder.Stretched("RetryPanal", canvas);
        UiBuilder.Fill(screen, Backdrop);
        var panel = UiBuilder.CentredPanel("Panel", screen.Transform, new Vector2(560, 280));
        Title(panel, "Something went wrong");
        // Starts empty, since the reason differs with each failure; the label is handed to
        // SignInRetry below.
        var message = UiBuilder.Label(UiBuilder.Placed("Message", panel.Transform, new Vector2(0.5f, 0.45f), new Vector2(500, 90)), "", 22);
        var (retry, _) = Action(panel, "RetryButton", "Try again", Vector2.Zero, UiBuilder.AccentColor, 200, bottomRight: true);
        screen.SetActive(false);
        // On the canvas, which stays on: a component on the hidden panel would not wake until shown.
        var component = canvas.GameObject.AddComponent<SignInRetry>();
        component.RetryPanal = screen;
        component.MessageText = message;
        component.RetryButton = retry;
    }

    /// <summary>
    /// An empty key skips the translation and gives a blank title. The label is returned because
    /// the account panel keeps it as its WindowTitle.
    /// </summary>
    private static Text Title(GameObject panel, string key) =>
        UiBuilder.Label(UiBuilder.Placed("Title", panel.Transform, new Vector2(0.5f, 0f), new Vector2(460, 56), new Vector2(0, 38)),
            key.Length > 0 ? PlayFabManager.Translate(key) : "", 32);

    private static Text Caption(GameObject panel, string name, string key, float top)
    {
        // The position is the label's centre, so half its height of 50 is added to make top the
        // upper edge: top 60 spans 60 to 110. The width leaves 30 on each side, 500 in a 560
        // panel, which relies on SizeDelta being the panel's full size.
        var label = UiBuilder.Label(UiBuilder.Placed(name, panel.Transform, new Vector2(0.5f, 0f), new Vector2(RectTransform.Of(panel).SizeDelta.X - 60, 50), new Vector2(0, top + 25)),
            PlayFabManager.Translate(key), 18);
        label.Color = new Color(0.75f, 0.78f, 0.84f);
        return label;
    }

    // A button centred at offset from the panel's middle, or pinned to a bottom corner.
    private static (Button Button, Text Label) Action(GameObject panel, string name, string key, Vector2 offset, Color color, float width,
        float fontSize = 22, bool bottomRight = false, bool bottomLeft = false)
    {
        var size = new Vector2(width, 54);
        // A corner flag ignores offset, and bottomRight wins if both are set. Positions are
        // centres, so 51 is half the height, 27, plus a margin of 24. A width of 200 gives x =
        // -124, which also leaves 24 to the side edge.
        var (button, label) = bottomRight
            ? UiBuilder.Button(name, panel.Transform, new Vector2(1f, 1f), size, new Vector2(-width / 2 - 24, -51), color)
            : bottomLeft
                ? UiBuilder.Button(name, panel.Transform, new Vector2(0f, 1f), size, new Vector2(width / 2 + 24, -51), color)
                : UiBuilder.Button(name, panel.Transform, new Vector2(0.5f, 0.5f), size, offset, color);
        label.Content = PlayFabManager.Translate(key);
        label.FontSize = fontSize;
        return (button, label);
    }
}
