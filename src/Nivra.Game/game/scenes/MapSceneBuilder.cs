using System.Numerics;
using Nivra.Engine;
using Nivra.Engine.Scenes;
using Nivra.Engine.Rendering;
using Nivra.Engine.UI;

namespace Nivra;

/// <summary>
/// Composes the world scene: the city, the two cameras, the game manager with the backend facade,
/// the in-world HUD and menus, the map, the settings and sound, the drift display, the dialogs,
/// and the waiting displays. Each piece is built by its own builder; this is only the list.
/// </summary>
internal static class MapSceneBuilder
{
    public static void Build(Scene scene)
    {
        var city = Content.CityBuilder.Build(scene);
        var hub = new GameObject("GameManager");
        var manager = hub.AddComponent<GameManager>();
        hub.AddComponent<PlayFab.PlayFabManager>();
        manager.Spwon = city.Spwon;
        manager.GarageSpwon = city.GarageSpwon;
        manager.ClotheStoreSpwon = city.ClotheStoreSpwon;
        PlayFab.ProfileViews.Build(hub.Transform);

        WorldCameras.Build(manager);
        var hud = WorldHudView.Build(manager);
        // First on the HUD's canvas, so the map and the settings built after it cover it.
        Player.PlayerDriftView.Build(hud.Transform);
        WorldHudView.BuildMenus(manager);
        Network.MultiplayerViews.Build(manager);
        Network.ChatView.Build(manager);
        Network.PlayersListView.Build(manager);
        hub.AddComponent<Network.RoomHotkeys>();
        hub.AddComponent<EscapeKey>();
        WorldHudView.Connect(manager, MapView.Build(hud.Transform, city.MapArea), SettingsView.Build(hud.Transform));
        DialogView.Build(hud.Transform);
        GameplayScene.Build(city, manager);
        hud.GameObject.SetActive(false);
        Store.StoreBuilder.Build(city);
        BuildLoading();
    }

    // Child order matters: the manager's child 0 is the small indicator, child 1 the full one; the
    // main-menu panel's child 1 carries its text.
    private static void BuildLoading()
    {
        var canvas = UiBuilder.Canvas("LoadingCanvas", sortOrder: 100);
        var root = UiBuilder.Stretched("LoadingManager", canvas.Transform);

        var small = UiBuilder.Placed("SmallLoading", root.Transform, new Vector2(1f, 1f), new Vector2(56, 56), new Vector2(-48, -48));
        Spinner(small.Transform, 48);
        small.SetActive(false);

        var full = UiBuilder.Stretched("FullLoading", root.Transform);
        UiBuilder.Fill(full, new Color(0, 0, 0, 0.65f));
        Spinner(UiBuilder.Placed("Circle", full.Transform, new Vector2(0.5f, 0.5f), new Vector2(96, 96)).Transform, 96);
        full.SetActive(false);

        var panel = UiBuilder.Stretched("LoadingMainPanal", canvas.Transform);
        UiBuilder.Fill(panel, new Color(0.07f, 0.08f, 0.11f));
        Spinner(UiBuilder.Placed("Circle", panel.Transform, new Vector2(0.5f, 0.45f), new Vector2(80, 80)).Transform, 80);
        UiBuilder.Label(UiBuilder.Placed("Text", panel.Transform, new Vector2(0.5f, 0.6f), new Vector2(800, 60)), "", 30);
        panel.SetActive(false);

        var manager = root.AddComponent<LoadingManager>();
        manager.LoadingMainPanal = panel;
    }

    private static void Spinner(Transform parent, float size)
    {
        var ring = parent.GameObject;
        if (ring.GetComponent<Image>() is null)
            UiBuilder.Fill(ring, new Color(1, 1, 1, 0.15f), cornerRadius: size / 2f);
        var dot = UiBuilder.Placed("Dot", parent, new Vector2(0.5f, 0f), new Vector2(size / 4f, size / 4f), new Vector2(0, size / 8f));
        UiBuilder.Fill(dot, UiBuilder.AccentColor, cornerRadius: size / 8f);
        ring.AddComponent<LoadingCircle>();
    }
}
