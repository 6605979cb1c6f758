/*
 * Walks headless clients from guest sign-in through the menus into rooms, and checks the refusals
 * and the reconnect dialog on the way. SignedInAsync is the common start: it picks the transport,
 * signs in, saves a username and returns once the client is in the lobby with the main menu
 * showing. The tests then invoke button events or call the room list manager, and wait on a
 * condition while the listed clients run. Notices arrive through a static event, so the tests that
 * listen detach their handler in a finally block.
 */
using Nivra.Engine;
using Nivra.Engine.UI;
using Nivra.Game.Tests.Game;
using Nivra.Main;
using Nivra.Network;
using Nivra.PlayFab;
using Nivra.Realtime;

namespace Nivra.Game.Tests.Multiplayer;

/// <summary>From the sign-in to a room through the game's own menus, with two clients on the real services.</summary>
public sealed class RoomsFlowTests
{
    /// <summary>
    /// The whole flow runs once per transport, so menu, listing and join are held to the same
    /// result over TCP and UDP.
    /// </summary>
    [Theory]
    [InlineData(TransportKind.Tcp)]
    [InlineData(TransportKind.Udp)]
    public async Task RandomJoin_MakesAVelmoraRoomOfFive_WhichTheOtherSeesInTheListAndJoins(TransportKind protocol)
    {
        await using var services = await LoopbackServices.StartAsync();
        using var first = await SignedInAsync(services, "Velmorian1", protocol);
        using var second = await SignedInAsync(services, "Velmorian2", protocol);

        var menu = first.In(() => GameObject.FindObjectOfType<MainMenu>(includeInactive: true)!);
        first.In(menu.RendomServerBtn.OnClick.Invoke);
        await NetClients.UntilAsync("the first is in a room", () => first.Bridge.InRoom, first, second);
        var room = first.Bridge.CurrentRoom!;
        // One to nine digits without a leading zero: Velmora7 and Velmora123456789 match, Velmora0
        // and Velmora042 do not.
        Assert.Matches("^Velmora[1-9][0-9]{0,8}$", room.Name);
        Assert.Equal(5, room.MaxPlayers);
        await NetClients.UntilAsync("the first spawned", () => first.Manager().player is not null, first, second);
        Assert.False(first.In(() => first.Manager().MainMenuScreen!.ActiveSelf));

        var list = second.In(() => second.Manager().GetComponent<RoomsListManager>()!);
        // The room has to reach the second client's cached list before the panel is opened, since
        // the cell taken below is built from a listed room.
        await NetClients.UntilAsync("the second's list shows the room", () => list.cachedRoomList.ContainsKey(room.Name), first, second);
        var secondMenu = second.In(() => GameObject.FindObjectOfType<MainMenu>(includeInactive: true)!);
        second.In(secondMenu.OpenRoomsListPanel);
        // One frame lets the opened panel fill its content before its first child is read.
        second.Host.Step();
        var cell = second.In(() => list.roomsListContent.Transform.GetChild(0));
        // Cells are reached by child position, so reordering the cell's children breaks this
        // lookup. The text reads "1/5" because the first player alone occupies a room of five.
        Assert.Equal("1/5", cell.GetChild(0).GetChild(1).GameObject.GetComponent<Text>()!.Content);
        second.In(cell.GetChild(1).GameObject.GetComponent<Button>()!.OnClick.Invoke);
        await NetClients.UntilAsync("the second joins", () => second.Bridge.InRoom, first, second);
        Assert.Equal(room.Name, second.Bridge.CurrentRoom!.Name);
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("closed")]
    [InlineData("full")]
    public async Task JoinByName_OfAMissingClosedOrFullRoom_SaysSoAndLeavesThePlayerInTheLobby(string room)
    {
        await using var services = await LoopbackServices.StartAsync();
        using var joiner = await SignedInAsync(services, "Joiner1", TransportKind.Tcp);
        var others = new List<NetClient>();
        try
        {
            if (room != "missing")
            {
                // Rooms made straight on the bridge by other clients: one closed, one of three already full.
                int size = room == "full" ? 3 : 1;
                // The room's creator is enough for "closed", while "full" needs three clients to
                // take its three places. For "missing" this block is skipped and no such room
                // exists.
                for (int i = 0; i < size; i++)
                    others.Add(WorldClient.Start(services, $"Other{i}", new Nivra.Services.Advertising.AdvertisingOptions { Enabled = false }));
                // The joiner is waited on together with the others, so its own connection keeps
                // being served while they set up the room.
                var clients = others.Append(joiner).ToArray();
                foreach (var other in others)
                    other.In(() => other.Bridge.Connect(TransportKind.Tcp));
                await NetClients.UntilAsync("the others are online", () => others.All(o => o.Bridge.State == ClientState.ConnectedToMaster), clients);
                // Max(size, 2) gives the closed room two places for one occupant, so its refusal
                // comes from IsOpen and not from a lack of room. The full room gets Max(3, 2) = 3
                // places, which the joins below use up.
                others[0].In(() => others[0].Bridge.CreateRoom(room, new RoomOptions { MaxPlayers = (byte)Math.Max(size, 2), IsOpen = room != "closed" }));
                await NetClients.UntilAsync("the room is made", () => others[0].Bridge.InRoom, clients);
                // The creator is already inside, so the rest join one at a time, each confirmed
                // before the next. The room is therefore full when the joiner tries.
                foreach (var other in others.Skip(1))
                {
                    other.In(() => other.Bridge.JoinRoom(room));
                    await NetClients.UntilAsync("the room fills", () => other.Bridge.InRoom, clients);
                }
            }
            var notices = new List<string>();
            // The handler is attached after the room is set up, so the list holds what is shown
            // from the join attempt on. Removing it with -= works because both method groups give
            // equal delegates, bound to the same list.
            PlayFabManager.NoticeShown += notices.Add;
            try
            {
                var list = joiner.In(() => joiner.Manager().GetComponent<RoomsListManager>()!);
                joiner.In(() => list.JoinRoom(room));
                await NetClients.UntilAsync("the refusal", () => notices.Contains("Can't join the room"), others.Append(joiner).ToArray());
                Assert.True(joiner.Bridge.InLobby);
                Assert.False(joiner.Bridge.InRoom);
                // The loading screen's first child must be hidden again, or the refused player
                // would stay stuck behind it.
                Assert.False(joiner.In(() => LoadingManager.Instance!.Transform.GetChild(0).GameObject.ActiveSelf));
            }
            finally
            {
                PlayFabManager.NoticeShown -= notices.Add;
            }
        }
        finally
        {
            // The clients are added one by one inside the try, so a failure halfway through still
            // disposes those already started.
            foreach (var other in others)
                other.Dispose();
        }
    }

    /// <summary>
    /// The counts sit on both sides of each limit: 2 and 7 are refused, 3 and 6 accepted. An empty
    /// name fails even with a valid 4, and "x" fails as it is no number.
    /// </summary>
    [Theory]
    [InlineData("", "4", false)]
    [InlineData("Cruisers", "2", false)]
    [InlineData("Cruisers", "3", true)]
    [InlineData("Cruisers", "6", true)]
    [InlineData("Cruisers", "7", false)]
    [InlineData("Cruisers", "x", false)]
    public async Task CreateRoom_TakesThreeToSixPlayers_ElseSaysEnterInfoAndSendsNothing(string name, string players, bool created)
    {
        await using var services = await LoopbackServices.StartAsync();
        using var client = await SignedInAsync(services, "Creator1", TransportKind.Tcp);
        var list = client.In(() => client.Manager().GetComponent<RoomsListManager>()!);
        var notices = new List<string>();
        PlayFabManager.NoticeShown += notices.Add;
        try
        {
            client.In(() =>
            {
                list.RoomNameInput.Text = name;
                list.PlayersNumperInput.Text = players;
                list.CreateNewRoom();
            });
            if (created)
            {
                await NetClients.UntilAsync("the room is made", () => client.Bridge.InRoom, client);
                Assert.Equal((name, int.Parse(players)), (client.Bridge.CurrentRoom!.Name, (int)client.Bridge.CurrentRoom.MaxPlayers));
            }
            else
            {
                // The notice is expected as soon as CreateNewRoom returns, with no wait in
                // between.
                Assert.Contains("Enter Info", notices);
                // An absence cannot be waited for, so the client runs another 0.3 seconds, giving
                // a wrongly sent request time to put it in a room.
                await NetClients.RunForAsync(0.3, client);
                Assert.False(client.Bridge.InRoom);
            }
        }
        finally
        {
            PlayFabManager.NoticeShown -= notices.Add;
        }
    }

    [Fact]
    public async Task LostConnection_EndsInTheReconnectDialog_AndYesReconnectsToTheLobby()
    {
        await using var services = await LoopbackServices.StartAsync();
        using var client = await SignedInAsync(services, "Rejoiner1", TransportKind.Tcp);
        // The ports are read before the server goes down, because the replacement has to listen on
        // the same ones for the client to find it again.
        var (tcp, udp) = (services.Rooms.TcpPort, services.Rooms.UdpPort);
        await services.Rooms.DisposeAsync();
        var dialog = client.In(() => DialogManager.Instance!);
        await NetClients.UntilAsync("the reconnect dialog", () => dialog.IsOpen, client);
        Assert.Equal(DialogManager.RequstedAction.OnDisconnectedPhoton, dialog.currentRequstedAction);

        // The new server must be up before the Yes button is invoked, as that click starts the
        // reconnect.
        await using var again = await Realtime.Server.RoomServer.StartAsync(new Realtime.Server.RoomServerOptions { TcpPort = tcp, UdpPort = udp });
        client.In(dialog.ConfirmButton.OnClick.Invoke);
        var menu = client.In(() => GameObject.FindObjectOfType<MainMenu>(includeInactive: true)!);
        await NetClients.UntilAsync("back in the lobby with the menu", () => client.Bridge.InLobby && menu.MainMenuView.ActiveInHierarchy, client);
        Assert.False(dialog.IsOpen);
    }

    // A new guest with a name, handed over to the connection, in the lobby with the main menu up.
    private static async Task<NetClient> SignedInAsync(LoopbackServices services, string name, TransportKind protocol)
    {
        // Adverts off: the interstitial before a join is the advert's own concern, and the adverts'
        // hub is one per process while these worlds are two.
        var client = WorldClient.Start(services, name, new Nivra.Services.Advertising.AdvertisingOptions { Enabled = false });
        // The transport is chosen before the guest button is pressed, since the sign-in ends by
        // connecting with it.
        client.In(() => ConnectToPhoton.Instance!.Protocol = protocol);
        var method = client.In(() => GameObject.FindObjectOfType<SignInMethod>(includeInactive: true)!);
        client.In(method.GuestButtonEvent);
        var setup = client.In(() => GameObject.FindObjectOfType<SetupUserName>(includeInactive: true)!);
        await NetClients.UntilAsync("the username panel", () => setup.GameObject.ActiveInHierarchy, client);
        // Name and save go in one action, so no frame runs between filling the field and reading
        // it.
        client.In(() =>
        {
            setup.InputUsername.Text = name;
            setup.SaveUsernameBtnEvent();
        });
        var menu = client.In(() => GameObject.FindObjectOfType<MainMenu>(includeInactive: true)!);
        await NetClients.UntilAsync("the main menu", () => client.Bridge.InLobby && menu.MainMenuView.ActiveInHierarchy, client);
        client.Host.Step();
        Assert.Equal(name, client.Bridge.NickName);
        return client;
    }
}
