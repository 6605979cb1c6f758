using Nivra.Engine;
using Nivra.Engine.UI;

namespace Nivra.Window.Tests;

/// <summary>
/// The world's panels in the real window, driven through the X server as a player would: Esc,
/// clicks beside a panel, and the coin displays.
/// </summary>
public sealed class WorldPanelTests
{
    [WindowFact("xdotool")]
    public async Task Esc_closes_the_topmost_panel_first_and_opens_the_settings_only_when_none_is_open()
    {
        await using var game = await GameWindow.StartAsync();
        GameManager manager = null!;
        game.IntoTheWorld()
            .Then("the players list and a dialog over it", () =>
            {
                manager = GameManager.Instance!;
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
}
