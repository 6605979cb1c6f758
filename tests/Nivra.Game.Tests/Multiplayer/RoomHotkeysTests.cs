/*
 * Drives scripted keys and UI hit tests through a headless client that has joined and spawned in a
 * room on a loopback server. Both tests begin with InTheWorldAsync, which connects, starts the
 * spawn coroutine, waits for the controls and hides the sign-in canvas. Game state is then read
 * and changed inside ann.In, so static lookups resolve to this client's world. Input and panels
 * take effect when the host steps, so the steps belong to the order the assertions depend on.
 */
using Nivra.Engine;
using Nivra.Engine.Input;
using Nivra.Engine.UI;
using Nivra.Game.Tests.Game;

namespace Nivra.Game.Tests.Multiplayer;

/// <summary>Enter and Tab in the world of a client in a room on the real room server.</summary>
public sealed class RoomHotkeysTests
{
    [Fact]
    public async Task Enter_OpensTheChatToType_SendsAndLeaves_TabTogglesThePlayersList_TypedLettersStayInTheChat()
    {
        await using var services = await LoopbackServices.StartAsync();
        using var ann = await InTheWorldAsync(services);
        var manager = ann.Manager();
        var keys = ann.In(() => (ScriptedInput)ann.Host.Runtime.GetSystem<InputSystem>()!.Source);
        var chat = manager.chatManager!;
        var players = manager.playersList!;
        bool Typing() => ann.In(() => ann.Host.Runtime.GetSystem<UiSystem>()!.IsTextInputFocused);
        // A tap spans two frames: one with the key down, one with it up again. Without the second
        // step, the next tap of the same key might not count as a new press.
        void Tap(Key key)
        {
            keys.Press(key);
            ann.In(() => ann.Host.Step());
            keys.Release(key);
            ann.In(() => ann.Host.Step());
        }

        Tap(Key.Enter);
        Assert.True(Typing());
        keys.Type("hello");
        // Type supplies text while this tap is the bare key. The field must stay at "hello" and
        // the player out of the car, because the chat has the focus.
        Tap(Key.E);
        Assert.Equal("hello", ann.In(() => chat.inputField.Text));
        Assert.False(ann.In(() => manager.carPlayer!.GetComponent<EnterExitCar>()!.InVehicle));

        // Enter on a typed line empties the field and drops the focus, but leaves the chat window
        // open, as the IsOpen check further down relies on.
        Tap(Key.Enter);
        Assert.False(Typing());
        Assert.Equal("", ann.In(() => chat.inputField.Text));
        Tap(Key.Enter);
        Assert.True(Typing());
        Tap(Key.Escape);
        Assert.False(Typing());
        // The next Esc puts the open chat away, as it does any panel, before one opens the settings.
        ann.In(() => GameObject.FindObjectOfType<FirstRunGuide>(includeInactive: true)?.Dismiss());
        Assert.True(ann.In(() => chat.window!.IsOpen));
        Tap(Key.Escape);
        Assert.False(ann.In(() => chat.window!.IsOpen));
        Assert.False(ann.In(() => manager.SettingsUI!.ActiveSelf));

        Tap(Key.Tab);
        Assert.True(ann.In(() => players.PlayersListWindowView.ActiveSelf));
        Tap(Key.Tab);
        Assert.False(ann.In(() => players.PlayersListWindowView.ActiveSelf));
    }

    [Theory]
    [InlineData("settings")]
    [InlineData("map")]
    [InlineData("players")]
    public async Task OpenPanel_KeepsClicksBesideIt_OffTheRoundButtons(string panel)
    {
        await using var services = await LoopbackServices.StartAsync();
        using var ann = await InTheWorldAsync(services);
        var manager = ann.Manager();
        ann.In(() =>
        {
            switch (panel)
            {
                case "settings": manager.SettingsUI!.SetActive(true); break;
                case "map": manager.drawMap!.ToggleMap(); break;
                default: manager.playersList!.ShowPlayersListWindow(); break;
            }
            // A frame has to pass with the panel open before the hit test, so that the raycast
            // meets the panel as it is laid out.
            ann.Host.Step();
        });
        var row = ann.In(() => manager.MainGameUI!.Transform.Find("RoundButtons")!);
        foreach (var name in new[] { "GarageButton", "ShopButton" })
        {
            var hit = ann.In(() =>
            {
                var rect = RectTransform.Of(row.Find(name)!.GameObject).WorldRect;
                // The probe is the button's centre: a 100 by 40 rect at (10, 20) is tested at (60,
                // 40). Hitting something else or nothing passes; hitting the button itself fails.
                return ann.Host.Runtime.GetSystem<UiSystem>()!.Raycast(rect.Position + rect.Size / 2);
            });
            Assert.NotEqual(name, hit?.Name);
        }
    }

    private static async Task<NetClient> InTheWorldAsync(LoopbackServices services)
    {
        var ann = WorldClient.Start(services, "Ann");
        await NetClients.InRoomAsync("Keys", ann);
        var manager = ann.Manager();
        // The coroutine is just started here; it advances while the wait below runs the client.
        ann.In(() => manager.StartCoroutine(manager.SpawnAll()));
        await NetClients.UntilAsync("the world controls show", () => ann.In(() => manager.MainGameUI!.ActiveInHierarchy && manager.carPlayer is not null), ann);
        // Joined through the bridge, not the sign-in panels: put them away as a sign-in does.
        ann.In(() => GameObject.Find("SignInCanvas")?.SetActive(false));
        ann.In(() => ann.Host.Step(2));
        return ann;
    }
}
