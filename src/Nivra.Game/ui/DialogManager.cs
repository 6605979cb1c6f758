using System.Globalization;
using Nivra;
using Nivra.PlayFab;
using Nivra.Engine;
using Nivra.Engine.Logging;
using Nivra.Engine.UI;
using Nivra.Realtime;

/// <summary>
/// The shared yes/no dialog. A caller names the action it wants confirmed; the manager fills in the
/// texts, the confirm colour and exactly one listener per button, and shows the dialog. The
/// button handlers live in the partial file beside this one. Main thread only.
/// </summary>
public partial class DialogManager : SceneSingleton<DialogManager>
{
    public enum RequstedAction
    {
        KickPlayer = 0,
        FillTank = 1,
        ExpressFill = 2,
        BuyCharClothes = 3,
        BuyCar = 4,
        LockThisSeat = 5,
        QuitToMainMenu = 6,
        OnDisconnectedPhoton = 7,
        NotEnoughMoney = 8,
        ShowRewardAd = 9,
    }

    public static readonly Color ConfirmRed = new(0.85f, 0.25f, 0.22f);
    public static readonly Color ConfirmGreen = new(0.2f, 0.68f, 0.33f);
    private const string Channel = "dialog";

    public UiView PopupDialogView = null!;
    public Text TitleText = null!;
    public Text MsgText = null!;
    public Button ConfirmButton = null!;
    public Button CancelButton = null!;
    public Text ConfirmButtonText = null!;
    public Text CancelButtonText = null!;
    public Nivra.Store.CoinsStoreManager? coinsStoreManager;
    public ProductItem? productItem;
    /// <summary>
    /// Set by Fill; BuyPopUpGuiEventButton serves both the kick and the clothes question and reads
    /// this to choose between them.
    /// </summary>
    public RequstedAction currentRequstedAction;

    /// <summary>Coins the rewarded advert promises, read once from "rewardedAdValue" at start.</summary>
    public double rewardValue;

    // The price of the last purchase asked about, for the not-enough-coins message that may follow.
    private int? askedPrice;

    /// <summary>True while the dialog's frame is switched on.</summary>
    public bool IsOpen => PopupDialogView.Transform.Parent?.GameObject.ActiveSelf ?? false;

    public void ShowNewPopUp(RequstedAction action, ProductItem? productItem, CarItems? carItems, DisconnectCause? disconnectCause)
    {
        // The buttons are reused for each question, so old listeners go first; otherwise a yes
        // here would also run the yes of an earlier question. This must stay ahead of Setup, which
        // adds the new ones.
        ConfirmButton.OnClick.RemoveAllListeners();
        CancelButton.OnClick.RemoveAllListeners();
        ConfirmButtonText.Content = Localization.Get("Yes");
        CancelButtonText.Content = Localization.Get("No");

        // Setup returns false before touching the buttons, so the fallback below starts from empty
        // listener lists.
        if (!Setup(action, productItem, carItems))
        {
            // An action without content still gets a way out: either button closes the dialog.
            Log.Warning(Channel, $"no dialog content for action {(int)action}; both buttons close it");
            ConfirmButton.OnClick.AddListener(CloseDialog);
            CancelButton.OnClick.AddListener(CloseDialog);
        }
        ShowDialog();
    }

    public void ShowDialog()
    {
        // The frame is the view's parent, so it goes on before the view is shown; CloseDialog
        // works in the reverse order. IsOpen reads the frame and not the view.
        PopupDialogView.Transform.Parent?.GameObject.SetActive(true);
        PopupDialogView.Show();
    }

    public void CloseDialog()
    {
        PopupDialogView.Hide();
        PopupDialogView.Transform.Parent?.GameObject.SetActive(false);
    }

    /// <summary>Sets the normal and pressed colours of the yes button; its other colours stay.</summary>
    public void SetButtonConfirmColor(Color color) =>
        ConfirmButton.Colors = ConfirmButton.Colors with { NormalColor = color, PressedColor = color };

    protected override void Start()
    {
        rewardValue = GameServices.Current.RemoteConfig.GetValue("rewardedAdValue").DoubleValue;
    }

    // False for an action with no content (ExpressFill, a value outside the table).
    private bool Setup(RequstedAction action, ProductItem? item, CarItems? carItems)
    {
        if (action != RequstedAction.NotEnoughMoney)
            askedPrice = null;
        switch (action)
        {
            case RequstedAction.KickPlayer:
                askedPrice = PlayFabManager.KickPrice;
                Fill(action, "Kick Player", "Do you want to kick this player for 15000?", ConfirmRed, BuyPopUpGuiEventButton, CloseDialog);
                return true;
            case RequstedAction.FillTank:
                askedPrice = PlayFabManager.GasPrice;
                Fill(action, "Gas filling", "Would you like to pay 100 coins?", ConfirmGreen, yesFullGasPopUpGuiEventButton, CloseDialog);
                return true;
            case RequstedAction.BuyCharClothes:
                productItem = item;
                Fill(action, "Clothes Store", "Do you want to Buy this ?", ConfirmGreen, BuyPopUpGuiEventButton, CloseDialog);
                if (item is not null)
                    AskPrice(Nivra.Store.ItemNames.Show(item.ProductId), item.ProductPrice);
                return true;
            case RequstedAction.BuyCar:
                Fill(action, "Cars Store", "Do you want to Buy this ?", ConfirmGreen, () => ConfirmBuyCar(carItems), CloseDialog);
                if (carItems is not null)
                    AskPrice(Nivra.Store.ItemNames.Show(carItems.CarId), carItems.CarPrice);
                return true;
            case RequstedAction.LockThisSeat:
                Fill(action, "Lock the car", "Do you want to close the car ?", ConfirmRed, YesCarLockPopUpEventButton, NoCarLockPopUpGuiEventButton);
                return true;
            case RequstedAction.QuitToMainMenu:
                Fill(action, "Quit", "You want to quit to main menu ?", ConfirmRed, QuitToMainMenu, CloseDialog);
                return true;
            case RequstedAction.OnDisconnectedPhoton:
                Fill(action, "Lost connection", "Do you want to retry the connection ?", null, YesTryConnect, NoTryConnect);
                return true;
            case RequstedAction.NotEnoughMoney:
                Fill(action, "Not enough Money", "You don't have money, do you want add money ?", ConfirmGreen, OpenMoneyStore, CloseDialog);
                SayShortfall();
                return true;
            case RequstedAction.ShowRewardAd:
                var message = string.Format(System.Globalization.CultureInfo.InvariantCulture,
                    "Do you want to watch the Ad And get {0} coins?", rewardValue);
                Fill(action, "Free Coins", message, ConfirmRed, ShowRewardAd, CloseDialog);
                return true;
            default:
                return false;
        }
    }

    // Under the question: what is bought and what it costs; kept for a refusal that follows.
    private void AskPrice(string name, int price)
    {
        askedPrice = price;
        MsgText.Content += "\n" + string.Format(CultureInfo.InvariantCulture, Localization.Get("{0} for {1} coins"), name, price);
    }

    // Under the not-enough question: the price of what was asked for, the balance and what is missing.
    private void SayShortfall()
    {
        int balance = PlayFabManager.Instance?.PlayerMoney ?? 0;
        if (askedPrice is not { } price || price <= balance)
            return;
        MsgText.Content += "\n" + string.Format(CultureInfo.InvariantCulture,
            Localization.Get("It costs {0} coins and you have {1}: {2} more are needed."), price, balance, price - balance);
    }

    /// <summary>
    /// Expects both listener lists to be empty, since it only adds. Title and message are English
    /// lookup keys, so rewording one here also changes what is looked up.
    /// </summary>
    private void Fill(RequstedAction action, string title, string message, Color? confirmColor, Action yes, Action no)
    {
        ConfirmButton.OnClick.AddListener(yes);
        CancelButton.OnClick.AddListener(no);
        if (confirmColor is { } color)
            SetButtonConfirmColor(color);
        TitleText.Content = Localization.Get(title);
        MsgText.Content = Localization.Get(message);
        currentRequstedAction = action;
    }
}
