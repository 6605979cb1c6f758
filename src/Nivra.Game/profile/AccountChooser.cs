using System.Text.RegularExpressions;
using Nivra.Engine;
using Nivra.Engine.UI;
using Nivra.Services.SignIn;

namespace Nivra.PlayFab;

/// <summary>
/// The development sign-in's account window: the player types an account name or picks one used
/// before, then continues or cancels. Names used on this device are remembered per provider, the
/// latest first.
/// </summary>
public partial class AccountChooser : SceneSingleton<AccountChooser>
{
    public const int RememberedAccounts = 4;
    public const string StoreKeyPrefix = "SignInAccounts.";
    public const string PickHint = "Pick an account or type its name.";
    public const string TypeHint = "Type the name of your account. It is made the first time.";
    public const string InvalidNameMessage = "An account name is 1 to 64 letters, digits, '.', '_', '-' or '@'.";

    public GameObject Window = null!;
    public Text TitleText = null!;

    /// <summary>Says whether there are accounts to pick or a name to type.</summary>
    public Text? HintText;
    public InputField AccountField = null!;
    public Text ErrorText = null!;
    public Button ContinueButton = null!;
    public Button CancelButton = null!;

    /// <summary>One button per remembered account, filled from the latest; unused ones are hidden.</summary>
    public List<Button> AccountButtons = new();

    private SignInKind _kind;
    private Action<string?>? _answer;

    public bool IsOpen => Window.ActiveSelf;

    /// <summary>The last account signed in with <paramref name="kind"/> on this device; null when none.</summary>
    public static string? LastAccount(SignInKind kind) => Remembered(kind).FirstOrDefault();

    /// <summary>Opens the window for <paramref name="kind"/>; <paramref name="answer"/> hears the name, or null for a cancel.</summary>
    public void Ask(SignInKind kind, Action<string?> answer)
    {
        // A window left open by an earlier sign-in is answered first, so that one ends too.
        Close(null);
        _kind = kind;
        _answer = answer;
        TitleText.Content = PlayFabManager.Translate(kind == SignInKind.Google ? "Sign in with Google" : "Sign in with Apple");
        ErrorText.Content = "";
        var names = Remembered(kind);
        AccountField.Text = names.FirstOrDefault() ?? "";
        if (HintText is not null)
            HintText.Content = PlayFabManager.Translate(names.Count > 0 ? PickHint : TypeHint);
        for (int i = 0; i < AccountButtons.Count; i++)
        {
            var button = AccountButtons[i];
            button.OnClick.RemoveAllListeners();
            bool used = i < names.Count;
            button.GameObject.SetActive(used);
            if (!used)
                continue;
            string name = names[i];
            button.Transform.GetChild(0).GameObject.GetComponent<Text>()!.Content = name;
            button.OnClick.AddListener(() => Confirm(name));
        }
        Window.SetActive(true);
        // The caret waits in the name, so the player can type at once.
        AccountField.ActivateInputField();
    }

    public void Confirm(string name)
    {
        name = name.Trim();
        if (!AccountName().IsMatch(name))
        {
            ErrorText.Content = PlayFabManager.Translate(InvalidNameMessage);
            return;
        }
        var names = Remembered(_kind);
        names.RemoveAll(n => string.Equals(n, name, StringComparison.OrdinalIgnoreCase));
        names.Insert(0, name);
        Settings.SetString(StoreKey(_kind), string.Join("\n", names.Take(RememberedAccounts)));
        Settings.Save();
        Close(name);
    }

    public void Cancel() => Close(null);

    protected override void Start()
    {
        ContinueButton.OnClick.AddListener(() => Confirm(AccountField.Text));
        CancelButton.OnClick.AddListener(Cancel);
        AccountField.OnSubmit.AddListener(Confirm);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        Close(null);
    }

    private void Close(string? name)
    {
        var answer = _answer;
        _answer = null;
        Window.SetActive(false);
        answer?.Invoke(name);
    }

    private static List<string> Remembered(SignInKind kind) =>
        Settings.GetString(StoreKey(kind), "").Split('\n', StringSplitOptions.RemoveEmptyEntries).ToList();

    private static string StoreKey(SignInKind kind) => StoreKeyPrefix + kind;

    [GeneratedRegex("^[A-Za-z0-9._@-]{1,64}$")]
    private static partial Regex AccountName();
}
