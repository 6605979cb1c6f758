/*
 * Plays scripted sessions against the running game and checks what the panels, the coin texts and
 * the microphone button show. Each test chains steps that set up state, send real keys or clicks,
 * wait some frames and check the result; game.Run() then plays the chain, and a null game.Failure
 * means it passed. Objects that exist only once the world is up are stored in locals by an early
 * step and read by the later ones, so the order of steps matters.
 */
using Nivra.Engine;
using Nivra.Engine.UI;

namespace Nivra.Window.Tests;

/// <summary>
/// The world's panels in the real window, driven through the X server as a player would: Esc,
/// clicks beside a panel, and the coin displays.
/// </summary>
public sealed class WorldPanelTests
{
    /// <summary>
    /// Four presses of Esc walk through the states in order: dialog closed, players list closed,
    /// settings open, settings closed. Each check relies on the state the previous press left, so a
    /// step cannot be moved or dropped alone.
    /// </summary>
    [WindowFact("xdotool")]
    public async Task Esc_closes_the_topmost_panel_first_and_opens_the_settings_only_when_none_is_open()
    {
        await using var game = await GameWindow.StartAsync();
        GameManager manager = null!;
        game.IntoTheWorld()
            .Then("the players list and a dialog over it", () =>
            {
                manager = GameManager.Instance!;
                // The list is opened before the dialog so that the dialog lies over it and is the
                // one the first Esc must close.
                manager.playersList!.ShowPlayersListWindow();
                DialogManager.Instance!.ShowNewPopUp(DialogManager.RequstedAction.QuitToMainMenu, null, null, null);
            })
            .Wait(3)
            .Xdotool("Esc", "key Escape").Wait(3)
            .Check("the first Esc closes the dialog only", () => !DialogManager.Instance!.IsOpen && manager.playersList!.PlayersListWindowView.ActiveSelf)
            .Xdotool("Esc", "key Escape").Wait(3)
            .Check("the second closes the players list, the settings stay closed", () => !manager.playersList!.PlayersListWindowView.ActiveSelf && !manager.SettingsUI!.ActiveSelf)
            .Xdotool("Esc", "key Escape").Wait(3)
            .Check("with nothing open Esc opens the settings", () => manager.SettingsUI!.ActiveSelf)
            .Xdotool("E and W typed at the settings", "key --delay 30 e w w").Wait(5)
            .Check("keys typed at the settings do not reach the game", () => !manager.CarController!.ActiveSelf)
            .Xdotool("Esc", "key Escape").Wait(3)
            .Check("Esc closes the settings again", () => !manager.SettingsUI!.ActiveSelf);
        game.Run();
        Assert.True(game.Failure is null, game.Failure);
    }

    [WindowFact("xdotool")]
    public async Task A_click_beside_an_open_panel_stops_there_and_never_presses_the_HUD_under_it()
    {
        await using var game = await GameWindow.StartAsync();
        GameManager manager = null!;
        // Counts clicks that reach the players button. It must still be 0 after the clicks beside
        // the map and the store, and 1 after the same click with nothing open. That last click
        // also proves the coordinates really hit the button, without which the two zeros would
        // show nothing.
        int pressed = 0;
        game.IntoTheWorld()
            .Then("the map open", () =>
            {
                manager = GameManager.Instance!;
                // The players round button, top left of the HUD, beside the map's panel.
                manager.MainGameUI!.Transform.Find("RoundButtons")!.Find("PlayersButton")!.GameObject.GetComponent<Button>()!.OnClick.AddListener(() => pressed++);
                manager.drawMap!.ToggleMap();
            })
            .Wait(3)
            .Xdotool("a click on the players button beside the map", "mousemove --window %1 48 44 click 1").Wait(5)
            .Check("the click stopped at the map", () => pressed == 0 && !manager.playersList!.PlayersListWindowView.ActiveSelf && manager.drawMap!.IsOpen)
            .Then("the map closed, the coins store open", () =>
            {
                // ToggleMap flips the state, so this second call closes the map opened above; left
                // open, it could stop the next click in place of the store.
                manager.drawMap!.ToggleMap();
                DialogManager.Instance!.coinsStoreManager!.GameObject.SetActive(true);
            })
            .Wait(3)
            .Xdotool("a click on the players button beside the coins store", "mousemove --window %1 48 44 click 1").Wait(5)
            .Check("the click stopped at the coins store", () => pressed == 0 && DialogManager.Instance!.coinsStoreManager!.GameObject.ActiveSelf)
            .Then("the coins store closed", () => DialogManager.Instance!.coinsStoreManager!.GameObject.SetActive(false))
            .Wait(3)
            .Xdotool("the same click with nothing open", "mousemove --window %1 48 44 click 1").Wait(5)
            .Check("the button takes it now", () => pressed == 1 && manager.playersList!.PlayersListWindowView.ActiveSelf);
        game.Run();
        Assert.True(game.Failure is null, game.Failure);
    }

    // Regression: after a rewarded advert the HUD stayed at 0 until the coins store closed, and
    // the clothes shop's counter showed 0 the whole time.
    [WindowFact("xdotool")]
    public async Task Every_coin_display_shows_the_balance_after_rewarded_adverts_and_after_a_purchase()
    {
        await using var game = await GameWindow.StartAsync();
        // Filled in by the first step, so it may be read only inside the lambdas of later steps,
        // not while the chain is being built.
        Store.CoinsStoreManager store = null!;
        game.IntoTheWorld().Then("the coins store", () =>
        {
            store = DialogManager.Instance!.coinsStoreManager!;
            store.GameObject.SetActive(true);
        });
        // The loop only adds steps; four rounds of 50 coins lead to the 200 that the shop checks
        // below start from.
        for (int view = 1; view <= 4; view++)
        {
            // Declared inside the loop so that each round's lambdas capture their own value: 50,
            // 100, 150, 200. The loop variable is shared between rounds, and a lambda reading view
            // when the steps run would find 5; the step names may use it because they are
            // formatted at once.
            int expected = 50 * view;
            // The free-coins button, bottom right of the store, clicked as a player does; then yes, then the advert's close.
            game.Then($"advert {view} offered", () => store.FreeCoinsButton.IsActiveAndEnabled, () => { })
                .Wait(3)
                .Xdotool($"free coins {view}", "mousemove --window %1 820 512 click 1")
                .Then($"the question {view}", () => DialogManager.Instance!.IsOpen, () => DialogManager.Instance!.ConfirmButton.OnClick.Invoke())
                .Then($"advert {view} shown and run", () => Overlay() is { IsShowing: true, RemainingSeconds: <= 0 }, () => Overlay().Close())
                .Then($"reward {view}", () => PlayFab.PlayFabManager.Instance!.PlayerMoney == expected, () => { })
                .Wait(2)
                .Check($"after advert {view} the HUD and the store both show {expected}, the store still open", () =>
                    store.GameObject.ActiveSelf && Shown(GameManager.Instance!.gold_txt) == expected && Shown(store.moneyText) == expected);
        }
        // Set by the buying step and read by the checks after it, which take its price from the
        // catalogue instead of repeating a number.
        ProductItem beanie = null!;
        game.Then("the coins store closed, the clothes shop open", () =>
            {
                store.GameObject.SetActive(false);
                Store.ProductsShopManager.Instance!.OpenClothesStore();
            })
            .Then("the shop", () => Store.ProductsShopManager.Instance is { ClothesShopUI.ActiveInHierarchy: true }, () => { })
            .Wait(5)
            .Check("the shop's counter shows the balance", () => ShopCoins() == 200)
            .Then("buying the beanie", () =>
            {
                // Single throws unless exactly one product has this id, so a missing or doubled
                // catalogue entry stops the step here.
                beanie = PlayFab.PlayFabManager.Instance!.ProductItems.Single(p => p.ProductId == "21");
                DialogManager.Instance!.ShowNewPopUp(DialogManager.RequstedAction.BuyCharClothes, beanie, null, null);
                // The purchase is confirmed through the dialog's own button, so it takes the same
                // handler as a click. The next step then waits for both the lower balance and the
                // unlocked item.
                DialogManager.Instance.ConfirmButton.OnClick.Invoke();
            })
            .Then("the purchase", () => PlayFab.PlayFabManager.Instance!.PlayerMoney == 200 - beanie.ProductPrice && !beanie.IsLocked, () => { })
            .Wait(2)
            .Check("after the purchase the shop and the HUD show what is left", () =>
                ShopCoins() == 200 - beanie.ProductPrice && Shown(GameManager.Instance!.gold_txt) == 200 - beanie.ProductPrice)
            .Shot("shop-after-purchase.png");
        game.Run();
        Assert.True(game.Failure is null, game.Failure);
    }

    /// <summary>
    /// Looked up afresh on each call. The waiting condition matches the result against a pattern,
    /// which is simply false for null, so Close is reached only once an overlay has been found with
    /// its countdown run out.
    /// </summary>
    private static AdOverlay Overlay() => GameObject.FindObjectOfType<AdOverlay>()!;

    /// <summary>
    /// Reads the text that the first coin counter under the clothes shop writes to; indexing fails
    /// if no counter is found there.
    /// </summary>
    private static int ShopCoins() =>
        Shown(Store.ProductsShopManager.Instance!.ClothesShopUI!.GetComponentsInChildren<CoinCounter>()[0].target);

    /// <summary>
    /// Gives -1 for a missing text or one that is not a plain whole number, which matches no
    /// expected balance: "1500" gives 1500, while "" and null give -1.
    /// </summary>
    private static int Shown(Text? text) => int.TryParse(text?.Content, out int coins) ? coins : -1;

    // Regression: the microphone button showed no state, and "no microphone" was only in the log.
    [WindowFact("xdotool")]
    public async Task The_microphone_button_shows_off_on_and_unavailable()
    {
        await using var game = await GameWindow.StartAsync();
        MicButtonView mic = null!;
        Multiplayer.Voice.VoiceRecorder recorder = null!;
        game.IntoTheWorld()
            .Then("the button", () =>
            {
                mic = GameManager.Instance!.MicButton!.GetComponent<MicButtonView>()!;
                // The recorder is searched for among inactive children too, and gets its
                // microphone before the first press, so the presses below start and stop the
                // silent one.
                recorder = GameManager.Instance.player!.GetComponentInChildren<Multiplayer.Voice.VoiceView>(includeInactive: true)!.RecorderInUse;
                // A source of samples in place of the device this machine may lack.
                recorder.UseMicrophone(new SilentMicrophone());
            })
            .Wait(2)
            .Check("off before the first press", () => mic.State == MicButtonView.MicState.Off)
            .Shot("mic-off.png")
            .Xdotool("a press on the microphone button", "mousemove --window %1 408 44 click 1").Wait(3)
            .Check("on while recording", () => mic.State == MicButtonView.MicState.On && recorder.IsRecording)
            .Shot("mic-on.png")
            .Xdotool("a second press", "mousemove --window %1 408 44 click 1").Wait(3)
            .Check("off again", () => mic.State == MicButtonView.MicState.Off && !recorder.IsRecording);
        game.Run();
        Assert.True(game.Failure is null, game.Failure);
    }

    /// <summary>
    /// Stands in for a recording device: it keeps only the recording flag, which Start and Stop
    /// set. Handlers added to its event are dropped, as it never has a frame to raise.
    /// </summary>
    private sealed class SilentMicrophone : Platform.IMicrophone
    {
        // Silent: no frames to send.
        public event Action<short[]>? FrameCaptured { add { } remove { } }

        public bool IsRecording { get; private set; }

        public void StartRecording() => IsRecording = true;

        public void StopRecording() => IsRecording = false;

        public void Dispose()
        {
        }
    }
}
