/*
 * Lays out the main menu and the rooms list in code and wires them to the components that drive
 * them. Build makes the rooms list first because the menu component needs its manager; afterwards
 * the two point at each other, so the menu can open the list and the list can hide the menu or
 * bring it back. Room cells come from RoomCell through a prefab, and RoomsListManager reads their
 * children by index. Positions are measured with y growing downward, so an anchor y of 0 is the
 * top edge and 1 the bottom.
 */
using System.Numerics;
using Nivra.Engine;
using Nivra.Engine.UI;
using Nivra.Main;
using Nivra.PlayFab;

namespace Nivra.Network;

/// <summary>
/// Builds the main menu into the game manager's <c>MainMenuScreen</c> and the rooms list into its
/// <c>RoomsListUI</c> frame, with their components: the menu on the screen, the rooms list manager
/// on the game manager's object. Runs after the sign-in screens exist.
/// </summary>
public static class MultiplayerViews
{
    /// <summary>
    /// Marks secondary buttons and room cells, leaving the accent colour to Play, Create and Join.
    /// </summary>
    private static readonly Color Quiet = UiBuilder.NeutralColor;

    public static void Build(GameManager manager)
    {
        var screen = manager.MainMenuScreen!;
        var rooms = manager.RoomsListUI!;
        var list = BuildRoomsList(manager, rooms);
        var menuView = BuildMenuView(screen.Transform, out var title, out var random, out var roomsButton, out var account, out var link);

        var menu = screen.AddComponent<MainMenu>();
        // Both searches include inactive objects, so a sign-in screen that is hidden at this
        // moment is still found.
        menu.authGoogleSignOnInit = GameObject.FindObjectOfType<AuthGoogleSignOnInit>(includeInactive: true)!;
        menu.loginWithAccount = GameObject.FindObjectOfType<LoginWithAccount>(includeInactive: true)!;
        menu.LoginButton = link;
        menu.WindowTitle = title;
        // The path repeats the names given in PlayerRow; renaming either object there breaks this
        // lookup.
        menu.PlayerNameText = menuView.Transform.Find("Player")!.Find("PlayerName")!.GameObject.GetComponent<Text>();
        menu.RendomServerBtn = random;
        menu.MainMenuView = menuView;
        menu.RoomListView = rooms;
        menu.roomsListManager = list;
        // RoomsListManager uses this reference to hide the menu once a room is joined, and to show
        // it on entering the lobby or after a refused random join.
        list.mainMenu = menu;
        roomsButton.OnClick.AddListener(menu.OpenRoomsListPanel);
        account.OnClick.AddListener(menu.EnableLoginWithAccountPanal);
        if (menu.loginWithAccount is { } panel)
        {
            panel.MainMenuPanal = menuView;
            panel.MainMenuScreen = screen;
        }
    }

    private static GameObject BuildMenuView(Transform screen, out Text title, out Button random, out Button rooms, out Button account, out Button link)
    {
        var view = UiBuilder.CentredPanel("MainMenuView", screen, new Vector2(560, 530), cornerRadius: 16f);
        // In Arabic the name reads from the right and the coins sit at the left.
        view.AddComponent<RightToLeftLayout>().WholeTree = true;
        title = UiBuilder.Title(view.Transform, "", 460);
        PlayerRow(view.Transform);
        // Button adds 30 to each y, so the four main buttons are centred at -90, -20, 50 and 120
        // around the panel's middle: steps of 70 with a height of 56 leave gaps of 14.
        random = Button(view, "RendomServerBtn", "Play", new Vector2(0, -120), UiBuilder.AccentColor, 30);
        rooms = Button(view, "RoomsButton", "Rooms", new Vector2(0, -50), Quiet, 24);
        account = Button(view, "AccountButton", "Account", new Vector2(0, 20), Quiet, 24);
        link = Button(view, "LoginButton", "Link Google account", new Vector2(0, 90), Quiet, 20);
        // On the desktop the menu is where a player leaves the game: its last button, apart from the rest.
        var quit = Button(view, "QuitButton", "Quit", new Vector2(0, 170), Quiet, 20);
        // The helper makes every button 400 by 56, so Quit is resized afterwards. Centred at 200
        // and 48 high, it starts 28 below the button above it, twice the usual gap.
        var quitRect = RectTransform.Of(quit.GameObject);
        quitRect.SizeDelta = new Vector2(200, 48);
        quit.OnClick.AddListener(Engine.Application.Quit);
        // The view starts hidden; RoomsListManager.OnJoinedLobby activates it.
        view.SetActive(false);
        return view;
    }

    // Who is playing and his coins, under the title; the menu fills the name when it opens.
    private static void PlayerRow(Transform view)
    {
        var row = UiBuilder.Placed("Player", view, new Vector2(0.5f, 0f), new Vector2(460, 44), new Vector2(0, 86));
        // At 290 wide and centred on 145, the name fills the row's left part from 0 to 290, clear
        // of the coins centred 75 in from the right edge.
        UiBuilder.Label(UiBuilder.Placed("PlayerName", row.Transform, new Vector2(0f, 0.5f), new Vector2(290, 40), new Vector2(145, 0)), "", 22, TextAnchor.MiddleLeft);
        Store.StoreUi.Coins(row.Transform, new Vector2(1f, 0.5f), new Vector2(-75, 0));
    }

    private static RoomsListManager BuildRoomsList(GameManager manager, GameObject frame)
    {
        var scroll = UiBuilder.ScrollView(frame.Transform, "RoomsList", new Vector2(840, 330));
        // Anchored to the frame's top middle, the 330 high list centred at 260 covers 95 to 425
        // from the top.
        scroll.RectTransform.AnchorMin = scroll.RectTransform.AnchorMax = new Vector2(0.5f, 0f);
        scroll.RectTransform.AnchoredPosition = new Vector2(0, 260);

        var name = UiBuilder.InputField(frame.Transform, "RoomNameInput", PlayFabManager.Translate("Room name"), new Vector2(330, 52), 22);
        name.RectTransform.AnchorMin = name.RectTransform.AnchorMax = new Vector2(0f, 1f);
        // The 30 is the margin and 165 half the field's width, so it spans 30 to 360. The players
        // field follows the same pattern from 375, leaving a gap of 15.
        name.RectTransform.AnchoredPosition = new Vector2(30 + 165, -56);
        var players = UiBuilder.InputField(frame.Transform, "PlayersNumperInput", PlayFabManager.Translate("Players (3 to 6)"), new Vector2(220, 52), 22);
        players.RectTransform.AnchorMin = players.RectTransform.AnchorMax = new Vector2(0f, 1f);
        players.RectTransform.AnchoredPosition = new Vector2(375 + 110, -56);
        // Half of 200 plus a margin of 30 gives -130, matching the name field's margin on the
        // other side.
        var (create, label) = UiBuilder.Button("CreateRoomBtn", frame.Transform, new Vector2(1f, 1f), new Vector2(200, 56), new Vector2(-130, -56), UiBuilder.AccentColor);
        label.Content = PlayFabManager.Translate("Create");
        // Arabic reads from the right: the name field first there, Create and the close corner at the left.
        RightToLeftLayout.On(frame, name, players, create, frame.Transform.Find("Close")!.GameObject.GetComponent<Button>()!);

        // Sits inside the list's area, which is free when it shows: LoadAllRooms activates it only
        // while the room cache is empty.
        var hint = UiBuilder.Label(UiBuilder.Placed("EmptyListHint", frame.Transform, new Vector2(0.5f, 0f), new Vector2(700, 60), new Vector2(0, 250)),
            PlayFabManager.Translate("No rooms yet. Create one below, or press Play in the menu."), 20);
        hint.Color = new Color(0.75f, 0.78f, 0.84f);

        // These fields must be set before the component's Start runs, since it limits both inputs
        // and attaches the click handler of Create; that is why no listener is added here.
        var list = manager.GameObject.AddComponent<RoomsListManager>();
        list.EmptyListHint = hint.GameObject;
        list.CreateRoomBtn = create;
        list.RoomNameInput = name;
        list.PlayersNumperInput = players;
        // Each reload destroys all children of this object, so nothing but room cells belongs in
        // it.
        list.roomsListContent = scroll.Content!.GameObject;
        list.roomCell = new Prefab("RoomCell", RoomCell);
        return list;
    }

    // Child 0 holds the name (0) and the occupancy (1); child 1 is the join button.
    private static GameObject RoomCell()
    {
        var cell = new GameObject("RoomCell");
        RectTransform.Of(cell).SizeDelta = new Vector2(800, 56);
        UiBuilder.Fill(cell, Quiet, cornerRadius: 10f);
        cell.AddComponent<Engine.UI.Layout.LayoutElement>().PreferredHeight = 56;
        // Created before the join button so that it becomes child 0; swapping the two would break
        // the lookups in LoadAllRooms.
        var info = UiBuilder.Stretched("Info", cell.Transform);
        var name = UiBuilder.Label(UiBuilder.Placed("Name", info.Transform, new Vector2(0f, 0.5f), new Vector2(460, 48), new Vector2(250, 0)), "", 22, TextAnchor.MiddleLeft);
        var players = UiBuilder.Label(UiBuilder.Placed("Players", info.Transform, new Vector2(1f, 0.5f), new Vector2(90, 48), new Vector2(-210, 0)), "", 22);
        // LoadAllRooms renames this object to the room's name and attaches the join handler, so
        // "Join" is not a name to search for later.
        var (button, join) = UiBuilder.Button("Join", cell.Transform, new Vector2(1f, 0.5f), new Vector2(130, 44), new Vector2(-80, 0), UiBuilder.AccentColor);
        join.Content = PlayFabManager.Translate("Join");
        RightToLeftLayout.On(cell, name, players, button).Add(name);
        return cell;
    }

    /// <summary>
    /// The key is the English text handed to Translate, and the offset is taken from the panel's
    /// centre before the shift of 30.
    /// </summary>
    private static Button Button(GameObject view, string name, string key, Vector2 offset, Color color, float fontSize)
    {
        var (button, label) = UiBuilder.Button(name, view.Transform, new Vector2(0.5f, 0.5f), new Vector2(400, 56), offset + new Vector2(0, 30), color);
        label.Content = PlayFabManager.Translate(key);
        label.FontSize = fontSize;
        return button;
    }
}
