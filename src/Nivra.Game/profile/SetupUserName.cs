using System.Text.RegularExpressions;
using Nivra.Backend.Client;
using Nivra.Engine;
using Nivra.Engine.UI;

namespace Nivra.PlayFab;

/// <summary>
/// The username panel of a new account: letters and digits only, 4 to 25 long, as the hint, the
/// field's limit, the check here and the backend's rule all say.
/// The name becomes the backend display name, then the new player's default data is written and the
/// connection starts.
/// </summary>
public partial class SetupUserName : Component
{
    public const int FieldLimit = MaxLength;
    public const int MinLength = 4;
    public const int MaxLength = 25;
    public const string LengthMessage = "Username cannot be more than 25 characters or less than 4 character";
    public const string SavingText = "Save username...";

    public Button saveUsernameBtn = null!;
    public InputField InputUsername = null!;

    /// <summary>The last refusal, shown on the panel under the field; empty when there is none.</summary>
    public Text? ErrorText;

    private bool focusPending;

    [GeneratedRegex("[^a-zA-Z0-9]")]
    private static partial Regex NotLetterOrDigit();

    public void SaveUsernameBtnEvent()
    {
        saveUsernameBtn.Interactable = false;
        GameObject.SetActive(false);
        LoadingManager.Instance?.ShowLoadingMainPanal(SavingText);
        string name = InputUsername.Text;
        if (name.Length < MinLength || name.Length > MaxLength)
        {
            Refused(PlayFabManager.Translate(LengthMessage));
            return;
        }
        var profile = PlayFabManager.Instance!;
        profile.UpdateDisplayNameToLatestName(name, (ok, _, error) =>
        {
            if (!ok)
            {
                // 1058 and every other refusal: the backend's own words; the player edits and saves again.
                Refused(error is BackendUnavailableException ? PlayFabManager.PlayerText(error) : error!.Message);
                return;
            }
            WriteDefaults();
        });
    }

    public void ConnectToPhotonDirctlay() => SignInFlow.ConnectWithDisplayName();

    protected override void Start()
    {
        InputUsername.CharacterLimit = FieldLimit;
        saveUsernameBtn.OnClick.RemoveAllListeners();
        saveUsernameBtn.OnClick.AddListener(SaveUsernameBtnEvent);
        // Enter in the field saves, as the button does (once: the button is off while saving).
        InputUsername.OnSubmit.RemoveAllListeners();
        InputUsername.OnSubmit.AddListener(_ =>
        {
            if (saveUsernameBtn.Interactable)
                SaveUsernameBtnEvent();
        });
    }

    protected override void OnEnable()
    {
        saveUsernameBtn.Interactable = true;
        focusPending = true;
    }

    protected override void LateUpdate()
    {
        // The caret waits in the field, so the player can type at once; the field itself wakes
        // after this panel, so it is focused here rather than in OnEnable.
        if (focusPending)
        {
            focusPending = false;
            InputUsername.ActivateInputField();
        }
        string text = InputUsername.Text;
        if (text.Length > 0)
        {
            string kept = NotLetterOrDigit().Replace(text, "");
            if (kept != text)
                InputUsername.Text = kept;
        }
    }

    private void WriteDefaults()
    {
        PlayFabManager.Instance!.SetupPlayerData(ok =>
        {
            if (!ok)
            {
                SignInRetry.Offer(PlayFabManager.PlayerText(null), WriteDefaults);
                return;
            }
            ConnectToPhotonDirctlay();
            GameObject.SetActive(false);
        });
    }

    private void Refused(string message)
    {
        PlayFabManager.Notify(message);
        if (ErrorText is not null)
            ErrorText.Content = message;
        GameObject.SetActive(true);
        saveUsernameBtn.Interactable = true;
        LoadingManager.Instance?.HideLoadingMainPanal();
    }
}
