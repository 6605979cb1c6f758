using System.Numerics;
using Nivra.Content;
using Nivra.Engine;
using Nivra.Engine.Rendering;
using Nivra.Engine.UI;

namespace Nivra;

/// <summary>
/// Builds the world map under the world's canvas: the map panel (closed; M opens it) with the city
/// picture in a view that drags and zooms, and the <see cref="DrawMap"/> that keeps the player icons
/// on it. The projection sits on the city's map area object.
/// </summary>
public static class MapView
{

    /// <summary>The map; its panel (the object M shows and hides) is <see cref="DrawMap.mapUI"/>.</summary>
    public static DrawMap Build(Transform canvas, CityMapArea area)
    {
        var root = UiBuilder.Stretched("MiniMap", canvas);
        // Inactive until its parts are assigned: the map checks them when it is enabled.
        root.SetActive(false);
        var map = root.AddComponent<DrawMap>();

        var panel = UiBuilder.CentredPanel("MiniMapUI", root.Transform, new Vector2(1120, 640));
        PanelBackdrop.Add(panel);
        panel.AddComponent<GamepadPointerWhileShown>();
        var title = UiBuilder.Text(panel.Transform, "Title", "", 32, TextAnchor.MiddleCenter, new Vector2(1120, 56));
        title.RectTransform.Place(0, 14, 1120, 56);
        title.Color = UiBuilder.AccentColor;
        title.GameObject.AddComponent<TranslatedText>().param = "Map";
        var close = UiBuilder.CloseButton(panel.Transform);
        close.OnClick.AddListener(map.ToggleMap);
        var modal = panel.AddComponent<ModalPanel>();
        modal.Close = map.ToggleMap;
        modal.PassKeys = [map.activationKey];
        // In Arabic the close button goes to the top left, as on the other panels.
        panel.AddComponent<RightToLeftLayout>().Add(RectTransform.Of(close.GameObject));
        var hint = UiBuilder.Text(panel.Transform, "Hint", "", 16, TextAnchor.MiddleCenter, new Vector2(1060, 30));
        hint.RectTransform.Place(30, 600, 1060, 30);
        hint.Color = new Color(0.7f, 0.73f, 0.8f);
        hint.GameObject.AddComponent<TranslatedText>().param = "MapHint";

        var scroll = MapScroll(panel.Transform, area.Picture);
        var zoom = scroll.GameObject.AddComponent<MapZoom>();
        zoom.scroll = scroll;
        zoom.drawMap = map;

        map.mapManager = area.Area.GetComponent<ManageMap>() ?? area.Area.AddComponent<ManageMap>();
        map.mapImage = scroll.Content!.GameObject.GetComponent<Image>();
        map.mapUI = panel;
        map.scroll = scroll;
        map.viewport = scroll.Viewport;
        map.myPlayerIcon = MapPictures.PlayerArrow("MyPlayerIcon", UiBuilder.AccentColor);
        map.OtherPlayerIcon = MapPictures.PlayerArrow("OtherPlayerIcon", new Color(0.2f, 0.5f, 0.95f));
        map.mapElements[0].iconSize = new Vector2(34, 34);
        MapLandmarks.Mark(scroll.Content!, area);
        MapLandmarks.Legend(panel.Transform, panel.GetComponent<RightToLeftLayout>()!, 850, 90, map.myPlayerIcon!, map.OtherPlayerIcon!);
        root.SetActive(true);
        return map;
    }

    // The viewport clips the picture; dragging moves it, the wheel is left to the zoom.
    private static ScrollRect MapScroll(Transform panel, Picture picture)
    {
        var frame = UiBuilder.Element(panel, "MapScroll");
        // Square, so the whole city fits at the smallest zoom.
        frame.Place(302, 80, 516, 516);
        var hit = frame.GameObject.AddComponent<Image>();
        hit.Color = new Color(0.05f, 0.06f, 0.08f);
        hit.CornerRadius = 8;
        var viewport = UiBuilder.Stretched(frame.Transform, "Viewport");
        viewport.GameObject.AddComponent<RectMask>();
        var content = UiBuilder.Element(viewport.Transform, "Map", new Vector2(516, 516));
        content.AnchorMin = content.AnchorMax = new Vector2(0, 0);
        content.Pivot = new Vector2(0, 0);
        var image = content.GameObject.AddComponent<Image>();
        image.Picture = picture;
        var scroll = frame.GameObject.AddComponent<ScrollRect>();
        scroll.Viewport = viewport;
        scroll.Content = content;
        scroll.MovementType = ScrollMovementType.Clamped;
        return scroll;
    }
}
