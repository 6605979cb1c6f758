/*
 * Assembles the in-game players window and hands its parts to a PlayersList component, which fills
 * the title and rebuilds the rows. Cell supplies the row prefab, and PlayersList reads its
 * children by index, so their creation order is a contract between the two classes. Header and
 * rows both go through Columns, which places the labels and registers them for mirroring. The
 * component is also stored in manager.playersList, through which the hotkeys and room events reach
 * it.
 */
using System.Numerics;
using Nivra.Engine;
using Nivra.Engine.UI;
using Nivra.Engine.UI.Layout;
using Nivra.PlayFab;

namespace Nivra.Network;

/// <summary>
/// Builds the players list window (centred, the room's name as its title, close top right) on the
/// world's canvas, opened by the players button of the round buttons, with its component on the
/// game manager's object.
/// </summary>
public static class PlayersListView
{
    private static readonly Color Row = new(0.2f, 0.22f, 0.28f);

    public static PlayersList Build(GameManager manager)
    {
        var hud = manager.GameUI!.Transform;
        var window = UiBuilder.CentredPanel("PlayersListWindowView", hud, new Vector2(760, 520), cornerRadius: 16f);
        PanelBackdrop.Add(window);
        // Left empty because ShowPlayersListWindow writes the current room's name at each opening.
        var title = UiBuilder.Label(UiBuilder.Placed("RoomNameLabel", window.Transform, new Vector2(0.5f, 0f), new Vector2(560, 56), new Vector2(0, 40)), "", 30);
        title.Color = UiBuilder.AccentColor;
        var header = UiBuilder.Placed("Header", window.Transform, new Vector2(0.5f, 0f), new Vector2(700, 30), new Vector2(0, 86));
        // The left edges 20, 80 and 400 pair with 16, 76 and 396 in Cell; move a column in both
        // places or the headings drift from their values.
        Columns(header, ("#", 20, 40), (PlayFabManager.Translate("Player"), 80, 300), (PlayFabManager.Translate("Drift"), 400, 140));
        var scroll = UiBuilder.ScrollView(window.Transform, "Players", new Vector2(720, 380));
        scroll.RectTransform.AnchorMin = scroll.RectTransform.AnchorMax = new Vector2(0.5f, 0f);
        // The 380 high list covers 110 to 490 of the window's 520, starting just below the header,
        // which ends at 101.
        scroll.RectTransform.AnchoredPosition = new Vector2(0, 300);
        var close = UiBuilder.CloseButton(window.Transform);
        RightToLeftLayout.On(window, close);

        var list = manager.GameObject.AddComponent<PlayersList>();
        list.PlayersListWindowView = window;
        // CreatePlayerListCell destroys all children here before drawing, so keep other objects
        // out.
        list.ParentContent = scroll.Content!.GameObject;
        list.PrefabPlayerCell = new Prefab("PlayerCell", Cell);
        list.RoomNameLabel = title;
        manager.playersList = list;
        close.OnClick.AddListener(list.HidePlayersListWindow);
        var modal = window.AddComponent<ModalPanel>();
        modal.Close = list.HidePlayersListWindow;
        // RoomHotkeys closes the open window with Tab, so the modal panel has to let that key
        // through.
        modal.PassKeys = [Engine.Input.Key.Tab];
        // Any missing link in this chain just skips the click handler; the Tab key still opens the
        // window.
        manager.MainGameUI?.Transform.Find("RoundButtons")?.Find("PlayersButton")?.GameObject.GetComponent<Button>()?.OnClick.AddListener(list.ShowPlayersListWindow);
        // While it is hidden, joins, departures and drift changes reported to PlayersList do not
        // rebuild the rows.
        window.SetActive(false);
        return list;
    }

    // Children by index: 0 rank, 1 nickname, 2 drift points, 3 kick button (hidden), 4 mute button.
    private static GameObject Cell()
    {
        var cell = new GameObject("PlayerCell");
        RectTransform.Of(cell).SizeDelta = new Vector2(690, 50);
        cell.AddComponent<LayoutElement>().PreferredHeight = 50;
        UiBuilder.Fill(cell, Row, cornerRadius: 10f);
        // The labels must come first to take indices 0 to 2; their empty texts are filled for each
        // player.
        var mirror = Columns(cell, ("", 16, 40), ("", 76, 300), ("", 396, 140));
        var (kick, kickLabel) = UiBuilder.Button("Kick", cell.Transform, new Vector2(0f, 0.5f), new Vector2(80, 38), new Vector2(530, 0), new Color(0.85f, 0.25f, 0.22f));
        kickLabel.Content = PlayFabManager.Translate("Kick");
        // CreatePlayerListCell shows it only on other players' rows, and only when kicking is
        // allowed.
        kick.GameObject.SetActive(false);
        var (mute, muteLabel) = UiBuilder.Button("Mute", cell.Transform, new Vector2(0f, 0.5f), new Vector2(90, 38), new Vector2(625, 0), UiBuilder.ControlColor);
        muteLabel.Content = PlayFabManager.Translate(PlayersList.MuteText);
        muteLabel.FontSize = 15;
        // Columns registers only its own labels, so the two buttons are added by hand to be
        // mirrored with them.
        mirror.Add(RectTransform.Of(kick.GameObject));
        mirror.Add(RectTransform.Of(mute.GameObject));
        return cell;
    }

    // Left-aligned columns in English; Arabic puts them in the same order from the right.
    private static RightToLeftLayout Columns(GameObject row, params (string Text, float Left, float Width)[] columns)
    {
        var mirror = row.AddComponent<RightToLeftLayout>();
        foreach (var (text, left, width) in columns)
        {
            // Placement is by centre, hence the half width: left 76 and width 300 give a centre of
            // 226, spanning 76 to 376.
            var label = UiBuilder.Label(UiBuilder.Placed("Column", row.Transform, new Vector2(0f, 0.5f), new Vector2(width, 40), new Vector2(left + width / 2, 0)), text, 20, TextAnchor.MiddleLeft);
            mirror.Add(RectTransform.Of(label.GameObject));
            mirror.Add(label);
        }
        return mirror;
    }
}
