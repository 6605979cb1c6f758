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
    public const int DialogSortOrder = 200;
    public const int AdvertSortOrder = 250;
    public const int PopupSortOrder = 300;

    private static readonly Color Backdrop = new(0, 0, 0, 0.6f);
    private static readonly Color Neutral = new(0.3f, 0.32f, 0.38f);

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
        var root = UiBuild.Canvas("DialogCanvas", DialogSortOrder);
        var manager = root.GameObject.AddComponent<DialogManager>();
        var frame = UiBuild.Stretched("PopupDialogFrame", root.Transform);
        UiBuild.Fill(frame, Backdrop);
        var panel = UiBuild.Placed("PopupDialogView", frame.Transform, new Vector2(0.5f, 0.5f), new Vector2(600, 320));
        UiBuild.Fill(panel, UiBuild.Panel, cornerRadius: 14f);
        manager.PopupDialogView = panel.AddComponent<UiView>();
        manager.TitleText = UiBuild.Label(UiBuild.Placed("Title", panel.Transform, new Vector2(0.5f, 0f), new Vector2(560, 60), new Vector2(0, 48)), "", 32);
        manager.TitleText.Color = UiBuild.Accent;
        manager.MsgText = UiBuild.Label(UiBuild.Placed("Message", panel.Transform, new Vector2(0.5f, 0.45f), new Vector2(540, 100)), "", 24);
        (manager.ConfirmButton, manager.ConfirmButtonText) = UiBuild.Button("ConfirmButton", panel.Transform, new Vector2(0.5f, 1f), new Vector2(220, 56), new Vector2(130, -52), Color.White);
        manager.ConfirmButton.Colors = manager.ConfirmButton.Colors with { NormalColor = UiBuild.Accent, PressedColor = UiBuild.Accent, HighlightedColor = UiBuild.Accent };
        (manager.CancelButton, manager.CancelButtonText) = UiBuild.Button("CancelButton", panel.Transform, new Vector2(0.5f, 1f), new Vector2(220, 56), new Vector2(-130, -52), Neutral);
        frame.SetActive(false);
        return manager;
    }

    private static void BuildPopup()
    {
        var root = UiBuild.Canvas("PopupCanvas", PopupSortOrder);
        var popup = root.GameObject.AddComponent<PopupNotificationManager>();
        var panel = UiBuild.Placed("NotificationView", root.Transform, new Vector2(0.5f, 0f), new Vector2(720, 64), new Vector2(0, 96));
        UiBuild.Fill(panel, new Color(0.1f, 0.11f, 0.15f, 0.95f), cornerRadius: 12f);
        var text = UiBuild.Label(UiBuild.Stretched("Message", panel.Transform), "", 24);
        text.RectTransform.SizeDelta = new Vector2(-32, 0);
        var view = panel.AddComponent<UiView>();
        view.AutoHideAfter = 3f;
        view.HiddenScale = 1f;
        view.HideDuration = 0.6f;
        panel.SetActive(false);
        popup.NotificationView = view;
        popup.Message = text;
    }

    private static void BuildAdOverlay()
    {
        var root = UiBuild.Canvas("AdvertCanvas", AdvertSortOrder);
        var frame = UiBuild.Stretched("Frame", root.Transform);
        UiBuild.Fill(frame, new Color(0.05f, 0.06f, 0.09f));
        frame.SetActive(false);
        var overlay = root.GameObject.AddComponent<AdOverlay>();
        overlay.Frame = frame;
        UiBuild.Label(UiBuild.Placed("Badge", frame.Transform, new Vector2(0f, 0f), new Vector2(90, 32), new Vector2(70, 36)), "AD", 20).Color = UiBuild.Accent;
        overlay.Picture = UiBuild.Fill(UiBuild.Placed("Picture", frame.Transform, new Vector2(0.5f, 0.42f), new Vector2(560, 320)), Color.White, cornerRadius: 12f);
        overlay.Picture.PreserveAspect = true;
        overlay.Placeholder = UiBuild.Placed("Placeholder", frame.Transform, new Vector2(0.5f, 0.42f), new Vector2(560, 320));
        UiBuild.Fill(overlay.Placeholder, UiBuild.Panel, cornerRadius: 12f);
        UiBuild.Label(UiBuild.Stretched("Brand", overlay.Placeholder.Transform), "NIVRA", 96).Color = UiBuild.Accent;
        overlay.Headline = UiBuild.Label(UiBuild.Placed("Headline", frame.Transform, new Vector2(0.5f, 0.76f), new Vector2(1100, 70)), "", 44);
        overlay.Headline.Color = UiBuild.Accent;
        overlay.Line = UiBuild.Label(UiBuild.Placed("Line", frame.Transform, new Vector2(0.5f, 0.86f), new Vector2(1100, 50)), "", 26);
        overlay.Countdown = UiBuild.Label(UiBuild.Placed("Countdown", frame.Transform, new Vector2(1f, 0f), new Vector2(260, 40), new Vector2(-210, 40)), "", 22, TextAnchor.MiddleRight);
        (overlay.CloseButton, var label) = UiBuild.Button("CloseButton", frame.Transform, new Vector2(1f, 0f), new Vector2(48, 48), new Vector2(-44, 40), Neutral);
        label.Content = "X";
    }

    // Starts closed: the component wakes (and binds the advert placement) when the panel opens.
    private static CoinsStoreManager BuildCoinsStore(Transform canvas)
    {
        var panel = UiBuild.Placed("CoinsStore", canvas, new Vector2(0.5f, 0.5f), new Vector2(640, 400));
        panel.SetActive(false);
        UiBuild.Fill(panel, UiBuild.Panel, cornerRadius: 14f);
        UiBuild.Label(UiBuild.Placed("Title", panel.Transform, new Vector2(0.5f, 0f), new Vector2(500, 60), new Vector2(0, 44)), Localization.Get("Coins Store"), 32).Color = UiBuild.Accent;
        var (close, closeLabel) = UiBuild.Button("Close", panel.Transform, new Vector2(1f, 0f), new Vector2(44, 44), new Vector2(-36, 36), Neutral);
        closeLabel.Content = "X";
        close.OnClick.AddListener(() => panel.SetActive(false));
        var money = UiBuild.Label(UiBuild.Placed("Money", panel.Transform, new Vector2(0.5f, 0.45f), new Vector2(500, 80)), "0", 56);
        var (free, freeLabel) = UiBuild.Button("FreeCoinsButton", panel.Transform, new Vector2(1f, 1f), new Vector2(240, 56), new Vector2(-140, -48), UiBuild.Accent);
        freeLabel.Content = Localization.Get("Free Coins");
        free.GameObject.SetActive(false);
        var store = panel.AddComponent<CoinsStoreManager>();
        store.moneyText = money;
        store.FreeCoinsButton = free;
        return store;
    }
}
