using System.Numerics;
using Nivra.Engine;
using Nivra.Engine.UI;
using Nivra.Vehicles;

namespace Nivra;

/// <summary>
/// Builds the in-world canvas the game manager switches: coins top right, the round buttons along
/// the top left, the walking and the driving control sets (driving: speed and fuel bottom right,
/// the on-screen pedals bottom left and right when the setting asks for them), the context
/// buttons above the pedals, and the frames of the panels the manager references, which their own
/// components fill; all of it mirrored in Arabic. The composer hides the canvas once every view is
/// under it; the first spawn shows it.
/// </summary>
internal static class WorldHudView
{
    private static readonly Color Glass = new(0.07f, 0.08f, 0.11f, 0.78f);
    private static readonly Color Neutral = UiBuilder.NeutralColor;
    private static readonly Color Coin = new(0.98f, 0.72f, 0.12f);

    public static Canvas Build(GameManager manager)
    {
        var canvas = UiBuilder.Canvas("GameUI", sortOrder: 10);
        manager.GameUI = canvas;
        var hud = UiBuilder.Stretched("MainGameUI", canvas.Transform);
        manager.MainGameUI = hud;
        // In Arabic the whole HUD reads from the right, the pieces other views add to it included.
        var mirror = hud.AddComponent<RightToLeftLayout>();
        mirror.WholeTree = true;

        // Drag areas first, so every button drawn after them sits on top and takes its clicks.
        manager.PlayerController = WalkingControls(hud.Transform, manager);
        manager.CarController = DrivingControls(hud.Transform, manager);
        manager.CarController.SetActive(false);
        manager.PassengerHint = PassengerHint(hud.Transform);
        manager.gold_txt = Coins(hud.Transform);
        ContextButtons(hud.Transform, manager);

        manager.ShopClothesUI = UiBuilder.Stretched("ShopClothesUI", canvas.Transform);
        RoundButtons(hud.Transform, manager);
        Guide(canvas.Transform);
        return canvas;
    }

    /// <summary>Points the round buttons at the map and settings panels their own views built.</summary>
    public static void Connect(GameManager manager, DrawMap map, SettingsManager settings)
    {
        manager.drawMap = map;
        // The panel references are read once, here; a panel that a view creates after this call
        // would not reach the manager.
        manager.MiniMapUI = map.mapUI;
        manager.SettingsUI = settings.SettingsUI;
        // The lookup depends on the object names given in RoundButtons, so a rename there makes
        // this chain fail on a null. Call Connect once: a second call adds the listeners again,
        // and one click would then run ToggleMap twice.
        var row = manager.MainGameUI!.Transform.Find("RoundButtons")!;
        row.Find("MapButton")!.GameObject.GetComponent<Button>()!.OnClick.AddListener(map.ToggleMap);
        row.Find("SettingsButton")!.GameObject.GetComponent<Button>()!.OnClick.AddListener(settings.OpenSettings);
    }

    /// <summary>The main menu and rooms list frames and the loading panel the manager refers to, outside the world canvas.</summary>
    public static void BuildMenus(GameManager manager)
    {
        var canvas = UiBuilder.Canvas("MenuUI", sortOrder: 20);
        manager.MainMenuScreen = UiBuilder.Stretched("MainMenuScreen", canvas.Transform);
        UiBuilder.Stretched("Menu", manager.MainMenuScreen.Transform);
        manager.MainMenuScreen.SetActive(false);
        manager.RoomsListUI = Frame(canvas.Transform, "RoomsListUI", Localization.Get("Rooms"));
        manager.LodingUI = UiBuilder.Stretched("LodingUI", canvas.Transform);
        UiBuilder.Stretched("Loading", manager.LodingUI.Transform);
        // Only this child is switched off by itself, so activating LodingUI shows "Loading" alone
        // until "GarageLoading" is activated too.
        UiBuilder.Stretched("GarageLoading", manager.LodingUI.Transform).SetActive(false);
        manager.LodingUI.SetActive(false);
        ExitRetry(manager);
    }

    private static Text Coins(Transform hud)
    {
        var coins = UiBuilder.Placed("Coins", hud, new Vector2(1f, 0f), new Vector2(190, 48), new Vector2(-115, 40));
        UiBuilder.Fill(coins, Glass, cornerRadius: 24f);
        UiBuilder.Fill(UiBuilder.Placed("CoinIcon", coins.Transform, new Vector2(0f, 0.5f), new Vector2(30, 30), new Vector2(28, 0)), Coin, cornerRadius: 15f);
        var amount = UiBuilder.Label(UiBuilder.Placed("gold_txt", coins.Transform, new Vector2(1f, 0.5f), new Vector2(130, 44), new Vector2(-80, 0)), "0", 24, TextAnchor.MiddleRight);
        amount.GameObject.AddComponent<CoinCounter>();
        return amount;
    }

    // Players list, map, settings, garage, shop and microphone; the panels a later owner builds
    // open from here once they exist.
    private static void RoundButtons(Transform hud, GameManager manager)
    {
        var row = UiBuilder.Placed("RoundButtons", hud, new Vector2(0f, 0f), new Vector2(440, 64), new Vector2(236, 44));
        string[] names = { "PlayersButton", "MapButton", "SettingsButton", "GarageButton", "ShopButton", "MicButton" };
        string[] labels =
        {
            Localization.Get("Players"), Localization.Get("Map"), Localization.Get("Settings"),
            Localization.Get("Garage"), Localization.Get("Shop"), Localization.Get("Mic"),
        };
        var buttons = new Button[names.Length];
        var captions = new Text[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            var (button, label) = UiBuilder.Button(names[i], row.Transform, new Vector2(0f, 0.5f), new Vector2(60, 60), new Vector2(32 + i * 72, 0), Glass);
            button.GameObject.GetComponent<Image>()!.CornerRadius = 30f;
            RoundLabel(label, labels[i]);
            buttons[i] = button;
            captions[i] = label;
        }
        manager.MicButton = buttons[5];
        MicButtonView.Attach(buttons[5], captions[5]);
    }

    /// <summary>Widest a round button's label may be: its 60 px circle less a margin on each side.</summary>
    private const float RoundLabelWidth = 46f;

    /// <summary>Sets a round button's label, smaller where a long word (or its Arabic) would reach the circle's edge.</summary>
    public static void RoundLabel(Text label, string content)
    {
        // The text is measured at the full size first, then scaled down in proportion and rounded
        // down to a whole size. A word 60 wide gives 13 * 46 / 60 = 9.97, so 9; one 80 wide gives
        // 7, which is raised to the minimum of 9.
        const float size = 13f, smallest = 9f;
        // Content and size are both set before PreferredWidth is read, since the width depends on
        // them. Resetting the size also lets a label that was shrunk earlier grow back for a
        // shorter word.
        label.Content = content;
        label.FontSize = size;
        if (label.PreferredWidth > RoundLabelWidth)
            label.FontSize = MathF.Max(smallest, MathF.Floor(size * RoundLabelWidth / label.PreferredWidth));
    }

    private static GameObject WalkingControls(Transform hud, GameManager manager)
    {
        var set = UiBuilder.Stretched("PlayerController", hud);
        var drag = UiBuilder.Stretched("UIDragePlayerCamera", set.Transform);
        UiBuilder.Fill(drag, Color.Clear);
        drag.AddComponent<UIDragePlayerCamera>().rotateCameraAround = manager.PlayerCamera?.GetComponent<RotateCameraAround>();
        var (sit, label) = UiBuilder.Button("SitButton", set.Transform, new Vector2(1f, 1f), new Vector2(120, 48), new Vector2(-90, -50), Glass);
        label.Content = Localization.Get("Sit");
        sit.OnClick.AddListener(manager.SeatingAnmiBtnEvent);
        UiBuilder.Label(UiBuilder.Placed("Hint", set.Transform, new Vector2(0f, 1f), new Vector2(560, 30), new Vector2(300, -28)),
            Localization.Get("W S walk   A D turn   E get in   drag to look"), 16, TextAnchor.MiddleLeft);
        return set;
    }

    // Where the walking hint is: a passenger has no other controls, only the way out.
    private static GameObject PassengerHint(Transform hud)
    {
        var hint = UiBuilder.Label(UiBuilder.Placed("PassengerHint", hud, new Vector2(0f, 1f), new Vector2(560, 30), new Vector2(300, -28)),
            Localization.Get("Passenger   E get out"), 16, TextAnchor.MiddleLeft);
        hint.GameObject.SetActive(false);
        return hint.GameObject;
    }

    private static GameObject DrivingControls(Transform hud, GameManager manager)
    {
        var set = UiBuilder.Stretched("CarController", hud);
        var drag = UiBuilder.Stretched("UIDrageCamera", set.Transform);
        UiBuilder.Fill(drag, Color.Clear);
        drag.AddComponent<UIDrageCamera>().rotateCamera = manager.CarRCCCamera?.GetComponent<RotateCamera>();
        var pedals = UiBuilder.Stretched("Pedals", set.Transform);
        Pedal(pedals.Transform, "Left", Localization.Get("Left"), PedalKind.SteerLeft, new Vector2(0f, 1f), new Vector2(70, -80));
        Pedal(pedals.Transform, "Right", Localization.Get("Right"), PedalKind.SteerRight, new Vector2(0f, 1f), new Vector2(180, -80));
        Pedal(pedals.Transform, "Brake", Localization.Get("Brake"), PedalKind.Brake, new Vector2(1f, 1f), new Vector2(-290, -80));
        Pedal(pedals.Transform, "Gas", Localization.Get("Gas"), PedalKind.Throttle, new Vector2(1f, 1f), new Vector2(-180, -80));
        Pedal(pedals.Transform, "Handbrake", Localization.Get("Handbrake"), PedalKind.Handbrake, new Vector2(1f, 1f), new Vector2(-70, -80));

        var gauges = UiBuilder.Placed("Gauges", set.Transform, new Vector2(1f, 1f), new Vector2(210, 104), new Vector2(-125, -72));
        UiBuilder.Fill(gauges, Glass, cornerRadius: 14f);
        var component = gauges.AddComponent<DrivingGauges>();
        component.speedText = UiBuilder.Label(UiBuilder.Placed("Speed", gauges.Transform, new Vector2(0.5f, 0f), new Vector2(190, 50), new Vector2(0, 32)), "0", 46);
        var unit = UiBuilder.Label(UiBuilder.Placed("Unit", gauges.Transform, new Vector2(0.5f, 0f), new Vector2(190, 20), new Vector2(0, 66)), Localization.Get("km/h"), 16);
        unit.Color = UiBuilder.AccentColor;
        var track = UiBuilder.Placed("Fuel", gauges.Transform, new Vector2(0.5f, 1f), new Vector2(180, 10), new Vector2(0, -12));
        UiBuilder.Fill(track, Neutral, cornerRadius: 6f);
        var fill = UiBuilder.Fill(UiBuilder.Stretched("FuelFill", track.Transform), Coin, cornerRadius: 6f);
        fill.Filled = true;
        component.fuelBar = fill;
        // Steering left stays on the left in Arabic too.
        hud.GameObject.GetComponent<RightToLeftLayout>()!.Keep(pedals);
        var wanted = set.AddComponent<OnScreenPedals>();
        wanted.pedals = pedals;
        wanted.gauges = RectTransform.Of(gauges);
        ResetCarButton(set.Transform);
        return set;
    }

    // Top right under the coins, away from the pedals: frees a car that is stuck or on its roof.
    private static void ResetCarButton(Transform driving)
    {
        var reset = CarResetButton.Build(driving, () => VehicleKit.ActivePlayerVehicle);
        var rect = RectTransform.Of(reset.Button.GameObject);
        rect.AnchorMin = rect.AnchorMax = new Vector2(1f, 0f);
        rect.AnchoredPosition = new Vector2(-115, 100);
        var image = reset.Button.GameObject.GetComponent<Image>()!;
        image.Color = Glass;
        image.CornerRadius = 20f;
        reset.Button.GetComponentInChildren<Text>(includeInactive: true)!.Content = Localization.Get(CarResetButton.Label);
    }

    private static void Pedal(Transform parent, string name, string text, PedalKind kind, Vector2 anchor, Vector2 offset)
    {
        var (button, label) = UiBuilder.Button(name, parent, anchor, new Vector2(96, 96), offset, Glass);
        button.GameObject.GetComponent<Image>()!.CornerRadius = 20f;
        label.Content = text;
        label.FontSize = 16;
        // The kind is what tells one pedal from another; the object name and the label play no
        // part in that choice here.
        button.GameObject.AddComponent<PedalButton>().kind = kind;
    }

    // Bottom right above the pedals: refuel at a gas station, and the seats' get-in button.
    private static void ContextButtons(Transform hud, GameManager manager)
    {
        // Both buttons hang from the HUD itself, not from a control set, so switching between
        // walking and driving does not hide them. Their centres are 60 apart at a height of 52,
        // which leaves a gap of 8, and the lower one ends 29 above the gauges.
        var (refuel, refuelLabel) = UiBuilder.Button("FullTankButton", hud, new Vector2(1f, 1f), new Vector2(200, 52), new Vector2(-120, -290), UiBuilder.AccentColor);
        refuelLabel.Content = Localization.Get("Full Tank");
        refuel.GameObject.SetActive(false);
        manager.FullTankButton = refuel;
        var (getIn, getInLabel) = UiBuilder.Button("ContextButton", hud, new Vector2(1f, 1f), new Vector2(200, 52), new Vector2(-120, -350), UiBuilder.AccentColor);
        getInLabel.Content = Localization.Get("Get in");
        // Starts hidden like the refuel button, but no reference is stored in the manager, so the
        // object name is the only handle this method leaves.
        getIn.GameObject.SetActive(false);
    }

    private static void Guide(Transform canvas)
    {
        var panel = UiBuilder.CentredPanel("FirstRunGuide", canvas, new Vector2(660, 554), cornerRadius: 16f);
        panel.AddComponent<RightToLeftLayout>().WholeTree = true;
        UiBuilder.Title(panel.Transform, Localization.Get("Welcome to the city"));
        string[] lines =
        {
            Localization.Get("Walk with W and S, turn with A and D; drag or hold the right mouse button to look around."),
            Localization.Get("Walk up to your car and press E to get in (E again to get out)."),
            Localization.Get("Drive with W and S, steer with A and D."),
            Localization.Get("Stuck? Press R or the Reset car button: the car goes back on the nearest road."),
            Localization.Get("Above 80 km/h on a road, pull the handbrake (Space) and slide: every second of drift earns a coin."),
            Localization.Get("In a slide keep W held and steer against it; let go of W to straighten."),
            Localization.Get("Spend coins in the garage, west of the square on the street to the south. Press M for the map."),
        };
        for (int i = 0; i < lines.Length; i++)
            UiBuilder.Label(UiBuilder.Placed("Line" + i, panel.Transform, new Vector2(0.5f, 0f), new Vector2(600, 50), new Vector2(0, 100 + i * 54)), lines[i], 17);
        var (ok, label) = UiBuilder.Button("GotIt", panel.Transform, new Vector2(1f, 1f), new Vector2(180, 52), new Vector2(-110, -44), UiBuilder.AccentColor);
        label.Content = Localization.Get("Got it");
        var guide = panel.AddComponent<FirstRunGuide>();
        guide.dismissButton = ok;
        // Esc puts it away like "Got it"; the player may try the keys it names while it is up.
        var modal = panel.AddComponent<ModalPanel>();
        modal.Close = guide.Dismiss;
        modal.HoldsGameKeys = false;
    }

    private static void ExitRetry(GameManager manager)
    {
        // The order of 150 puts this prompt above the HUD canvas (10) and the menu canvas (20).
        var canvas = UiBuilder.Canvas("ExitRetryCanvas", sortOrder: 150);
        var frame = UiBuilder.Stretched("ExitRetryPanel", canvas.Transform);
        UiBuilder.Fill(frame, new Color(0, 0, 0, 0.6f));
        var panel = UiBuilder.CentredPanel("Panel", frame.Transform, new Vector2(560, 260));
        // The message starts empty, and the manager keeps the text so that it can be filled in
        // when the prompt is needed.
        manager.ExitRetryMessage = UiBuilder.Label(UiBuilder.Placed("Message", panel.Transform, new Vector2(0.5f, 0.35f), new Vector2(500, 100)), "", 24);
        (manager.ExitRetryButton, var retry) = UiBuilder.Button("RetryButton", panel.Transform, new Vector2(0.5f, 1f), new Vector2(200, 56), new Vector2(115, -50), UiBuilder.AccentColor);
        retry.Content = Localization.Get("Retry");
        (manager.ExitAnywayButton, var anyway) = UiBuilder.Button("MainMenuButton", panel.Transform, new Vector2(0.5f, 1f), new Vector2(200, 56), new Vector2(-115, -50), Neutral);
        anyway.Content = Localization.Get("Main Menu");
        // The dimming frame is hidden together with its panel, and it is the frame that the
        // manager stores, so activating that one object brings back the whole prompt.
        frame.SetActive(false);
        manager.ExitRetryPanel = frame;
    }

    /// <summary>A closed full panel: centred, dark and rounded, title at the top, close top right.</summary>
    private static GameObject Frame(Transform parent, string name, string title)
    {
        var panel = UiBuilder.CentredPanel(name, parent, new Vector2(900, 560), cornerRadius: 16f);
        UiBuilder.Title(panel.Transform, title, 600);
        var close = UiBuilder.CloseButton(panel.Transform);
        close.OnClick.AddListener(() => panel.SetActive(false));
        panel.AddComponent<ModalPanel>();
        panel.SetActive(false);
        return panel;
    }
}
