/*
 * Builds the world scene's dialog, popup, advert and coins store objects in code and wires their
 * components together by assigning their fields. Build is the only entry: it makes the closed
 * store under the caller's canvas, then the dialog, popup and advert overlay on separate canvases,
 * and hands the store to the DialogManager it returns. What can be shown starts inactive, while
 * the dialog, popup and advert components sit on canvas roots that stay active, so they can be
 * called while nothing is on screen. Anchors are fractions of the parent with y pointing down, so
 * (0.5, 1) is the bottom centre and a negative y offset moves up.
 */
using System.Numerics;
using Nivra;
using Nivra.Engine;
using Nivra.Engine.UI;
using Nivra.Store;

/// <summary>
/// Builds the panels of the dialogs and adverts for the world scene: the yes/no dialog, the
/// one-line popup and the advert overlay on canvases of their own above everything else, the
/// advert manager, and the coins store panel (closed) under the given canvas.
/// </summary>
public static class DialogView
{
    /// <summary>
    /// A higher order draws on top: an advert (250) covers an open dialog (200), and a popup (300)
    /// shows over both. ServiceStatusBanner uses 10,000 and stays above all three, so keep these
    /// values below it and in this order.
    /// </summary>
    public const int DialogSortOrder = 200;
    public const int AdvertSortOrder = 250;
    public const int PopupSortOrder = 300;

    private static readonly Color Backdrop = new(0, 0, 0, 0.6f);
    private static readonly Color Neutral = UiBuilder.NeutralColor;

    /// <summary>
    /// Labels such as "Coins Store" and "AD" are looked up while building, so the language must be
    /// ready before this call; PanelScenes creates a LanguageManager first for that. Each call
    /// makes a complete new set of objects.
    /// </summary>
    public static DialogManager Build(Transform canvas)
    {
        var store = BuildCoinsStore(canvas);
        var dialog = BuildDialog();
        dialog.coinsStoreManager = store;
        BuildPopup();
        BuildAdOverlay();
        new GameObject("AdManager").AddComponent<AdManager>();
        return dialog;
    }

    // The dialog's frame (the backdrop) is the parent of its view: open means the frame is on.
    private static DialogManager BuildDialog()
    {
        var root = UiBuilder.Canvas("DialogCanvas", DialogSortOrder);
        var manager = root.GameObject.AddComponent<DialogManager>();
        var frame = UiBuilder.Stretched("PopupDialogFrame", root.Transform);
        UiBuilder.Fill(frame, Backdrop);
        var panel = UiBuilder.CentredPanel("PopupDialogView", frame.Transform, new Vector2(600, 320));
        manager.PopupDialogView = panel.AddComponent<UiView>();
        manager.TitleText = UiBuilder.Title(panel.Transform, "");
        // The anchor 0.45 of the 320-high panel is 144 from its top, 16 above the middle, which
        // leaves room for the buttons along the bottom edge.
        manager.MsgText = UiBuilder.Label(UiBuilder.Placed("Message", panel.Transform, new Vector2(0.5f, 0.45f), new Vector2(540, 100)), "", 24);
        (manager.ConfirmButton, manager.ConfirmButtonText) = UiBuilder.Button("ConfirmButton", panel.Transform, new Vector2(0.5f, 1f), new Vector2(220, 56), new Vector2(130, -52), Color.White);
        // The `with` copy replaces only these three state colours. All get the same accent, so the
        // button does not change colour on hover or press.
        manager.ConfirmButton.Colors = manager.ConfirmButton.Colors with { NormalColor = UiBuilder.AccentColor, PressedColor = UiBuilder.AccentColor, HighlightedColor = UiBuilder.AccentColor };
        (manager.CancelButton, manager.CancelButtonText) = UiBuilder.Button("CancelButton", panel.Transform, new Vector2(0.5f, 1f), new Vector2(220, 56), new Vector2(-130, -52), Neutral);
        // The buttons sit at +130 and -130 from the centre, 260 apart; at 220 wide each, that
        // leaves a gap of 40. Both must be listed here to trade places.
        Mirrored(panel, manager.ConfirmButton, manager.CancelButton);
        frame.AddComponent<ModalPanel>().Close = manager.CloseDialog;
        frame.SetActive(false);
        return manager;
    }

    private static void BuildPopup()
    {
        var root = UiBuilder.Canvas("PopupCanvas", PopupSortOrder);
        var popup = root.GameObject.AddComponent<PopupNotificationManager>();
        var panel = UiBuilder.Placed("NotificationView", root.Transform, new Vector2(0.5f, 0f), new Vector2(720, 64), new Vector2(0, 96));
        UiBuilder.Fill(panel, new Color(0.1f, 0.11f, 0.15f, 0.95f), cornerRadius: 12f);
        var text = UiBuilder.Label(UiBuilder.Stretched("Message", panel.Transform), "", 24);
        // On a stretched element the size is relative to the parent: 720 - 32 leaves 688 for the
        // text, clear of the rounded ends.
        text.RectTransform.SizeDelta = new Vector2(-32, 0);
        var view = panel.AddComponent<UiView>();
        // PopupNotificationManager.Show starts no timer of its own, so a message goes away by
        // itself only because of this value.
        view.AutoHideAfter = 3f;
        view.HiddenScale = 1f;
        view.HideDuration = 0.6f;
        panel.SetActive(false);
        popup.NotificationView = view;
        popup.Message = text;
    }

    private static void BuildAdOverlay()
    {
        var root = UiBuilder.Canvas("AdvertCanvas", AdvertSortOrder);
        var frame = UiBuilder.Stretched("Frame", root.Transform);
        UiBuilder.Fill(frame, new Color(0.05f, 0.06f, 0.09f));
        // Switched off before its children are added, so the advert's contents are built inside a
        // closed frame.
        frame.SetActive(false);
        var overlay = root.GameObject.AddComponent<AdOverlay>();
        overlay.Frame = frame;
        var badge = UiBuilder.Label(UiBuilder.Placed("Badge", frame.Transform, new Vector2(0f, 0f), new Vector2(90, 32), new Vector2(70, 36)), Localization.Get("AD"), 20);
        badge.Color = UiBuilder.AccentColor;
        overlay.Picture = UiBuilder.Fill(UiBuilder.Placed("Picture", frame.Transform, new Vector2(0.5f, 0.42f), new Vector2(560, 320)), Color.White, cornerRadius: 12f);
        overlay.Picture.PreserveAspect = true;
        // Same anchor and size as Picture and added after it, so it covers the picture's area
        // exactly when both are active.
        overlay.Placeholder = UiBuilder.Placed("Placeholder", frame.Transform, new Vector2(0.5f, 0.42f), new Vector2(560, 320));
        UiBuilder.Fill(overlay.Placeholder, UiBuilder.PanelColor, cornerRadius: 12f);
        UiBuilder.Label(UiBuilder.Stretched("Brand", overlay.Placeholder.Transform), "NIVRA", 96).Color = UiBuilder.AccentColor;
        overlay.Headline = UiBuilder.Label(UiBuilder.Placed("Headline", frame.Transform, new Vector2(0.5f, 0.76f), new Vector2(1100, 70)), "", 44);
        overlay.Headline.Color = UiBuilder.AccentColor;
        overlay.Line = UiBuilder.Label(UiBuilder.Placed("Line", frame.Transform, new Vector2(0.5f, 0.86f), new Vector2(1100, 50)), "", 26);
        // Right alignment keeps the end of the text in place beside the close button as the number
        // of digits changes.
        overlay.Countdown = UiBuilder.Label(UiBuilder.Placed("Countdown", frame.Transform, new Vector2(1f, 0f), new Vector2(260, 40), new Vector2(-210, 40)), "", 22, TextAnchor.MiddleRight);
        (overlay.CloseButton, var label) = UiBuilder.Button("CloseButton", frame.Transform, new Vector2(1f, 0f), new Vector2(48, 48), new Vector2(-44, 40), Neutral);
        label.Content = "X";
        Mirrored(frame, overlay.CloseButton, overlay.Countdown, badge)
            .Add(overlay.Countdown);
        // And whatever else the frame comes to hold.
        frame.AddComponent<RightToLeftLayout>().WholeTree = true;
    }

    // Arabic swaps these elements to the other side of the panel (reading order: the main action first).
    private static RightToLeftLayout Mirrored(GameObject panel, params Component[] elements) => RightToLeftLayout.On(panel, elements);

    // Starts closed: the component wakes (and binds the advert placement) when the panel opens.
    private static CoinsStoreManager BuildCoinsStore(Transform canvas)
    {
        var panel = UiBuilder.CentredPanel("CoinsStore", canvas, new Vector2(640, 400));
        // Must come before CoinsStoreManager is added below: the component then wakes only on
        // opening, when its moneyText and FreeCoinsButton are already set.
        panel.SetActive(false);
        PanelBackdrop.Add(panel);
        panel.AddComponent<ModalPanel>();
        UiBuilder.Title(panel.Transform, Localization.Get("Coins Store"), 500);
        var close = UiBuilder.CloseButton(panel.Transform);
        // Closing only deactivates the panel, so the same objects serve the next opening.
        close.OnClick.AddListener(() => panel.SetActive(false));
        // A corner radius of 22 on a 44 by 44 square gives a full circle.
        UiBuilder.Fill(UiBuilder.Placed("CoinIcon", panel.Transform, new Vector2(0.5f, 0.45f), new Vector2(44, 44), new Vector2(-110, 0)), new Color(0.98f, 0.72f, 0.12f), cornerRadius: 22f);
        var money = UiBuilder.Label(UiBuilder.Placed("Money", panel.Transform, new Vector2(0.5f, 0.45f), new Vector2(500, 80)), "0", 56);
        money.GameObject.AddComponent<CoinCounter>();
        var (free, freeLabel) = UiBuilder.Button("FreeCoinsButton", panel.Transform, new Vector2(1f, 1f), new Vector2(240, 56), new Vector2(-140, -48), UiBuilder.AccentColor);
        freeLabel.Content = Localization.Get("Free Coins");
        // Nothing here shows this button again; that is left to the holder of
        // store.FreeCoinsButton.
        free.GameObject.SetActive(false);
        Mirrored(panel, close, free);
        var store = panel.AddComponent<CoinsStoreManager>();
        store.moneyText = money;
        store.FreeCoinsButton = free;
        return store;
    }
}
