using System.Numerics;
using Nivra.Content;
using Nivra.Engine;
using Nivra.Engine.Rendering;
using Nivra.Engine.UI;

namespace Nivra;

/// <summary>
/// The places the map names: a badge and a caption for each on the picture (anchored to it, so
/// they follow its drag and zoom at the same size), and the legend beside the picture.
/// </summary>
public static class MapLandmarks
{
    private const float BadgeSize = 20f;

    private static readonly Color Quiet = new(0.7f, 0.73f, 0.8f);

    /// <summary>Each kind's colour and the language-table entry that names it.</summary>
    public static (Color Color, string Entry) Style(MapLandmarkKind kind) => kind switch
    {
        MapLandmarkKind.Garage => (new Color(0.55f, 0.38f, 0.9f), "MapGarage"),
        MapLandmarkKind.ClothesShop => (new Color(0.9f, 0.3f, 0.58f), "MapClothesShop"),
        MapLandmarkKind.GasStation => (new Color(0.88f, 0.2f, 0.16f), "MapGasStation"),
        _ => (new Color(0.98f, 0.8f, 0.15f), "MapDriftingSquare"),
    };

    /// <summary>Puts a badge and caption on the picture <paramref name="map"/> for every landmark of <paramref name="area"/>.</summary>
    public static void Mark(RectTransform map, CityMapArea area)
    {
        var badges = new Dictionary<MapLandmarkKind, Picture>();
        foreach (var landmark in area.Landmarks)
        {
            var (color, text) = Style(landmark.Kind);
            if (!badges.TryGetValue(landmark.Kind, out var badge))
                badges[landmark.Kind] = badge = MapPictures.Badge("Landmark " + landmark.Kind, color);
            var at = area.OnPicture(landmark.Position);
            var mark = UiBuilder.Placed("Landmark_" + landmark.Kind, map.Transform, at, new Vector2(BadgeSize, BadgeSize));
            var image = mark.AddComponent<Image>();
            image.Picture = badge;
            image.RaycastTarget = false;
            // The garage and the shop stand a block apart: the garage's caption goes above, every other one below.
            float below = landmark.Kind == MapLandmarkKind.Garage ? -BadgeSize : BadgeSize;
            Caption(mark.Transform, text, new Vector2(0, below));
        }
    }

    /// <summary>A caption on a dark rounded strip as wide as its text, so it reads over any part of the picture.</summary>
    private static void Caption(Transform mark, string entry, Vector2 offset)
    {
        var strip = UiBuilder.Placed("Caption", mark, new Vector2(0.5f, 0.5f), new Vector2(140, 20), offset);
        var back = UiBuilder.Fill(strip, new Color(0.07f, 0.08f, 0.11f, 0.8f), cornerRadius: 6f);
        back.RaycastTarget = false;
        var label = UiBuilder.Label(UiBuilder.Stretched("Text", strip.Transform), "", 14);
        label.GameObject.AddComponent<TranslatedText>().param = entry;
        strip.AddComponent<FitToText>().text = label;
    }

    /// <summary>The legend: one row per kind of place and one for the players' arrows, in a column at <paramref name="left"/>.</summary>
    /// <remarks>In Arabic <paramref name="mirror"/> moves the legend to the other side and puts each icon after its text.</remarks>
    public static void Legend(Transform panel, RightToLeftLayout mirror, float left, float top, Picture you, Picture others)
    {
        var legend = UiBuilder.Element(panel, "Legend");
        mirror.Add(legend);
        legend.Place(left, top, 250, 260);
        var heading = UiBuilder.Label(UiBuilder.Placed("Heading", legend.Transform, new Vector2(0f, 0f), new Vector2(250, 30), new Vector2(125, 15)),
            "", 20, TextAnchor.MiddleLeft);
        heading.Color = Quiet;
        heading.GameObject.AddComponent<TranslatedText>().param = "MapLegend";
        mirror.Add(heading);
        mirror.Add(heading.RectTransform);
        var rows = new List<(Picture Picture, string Entry)> { (you, "MapYou"), (others, "MapOthers") };
        foreach (var kind in Enum.GetValues<MapLandmarkKind>())
        {
            var (color, text) = Style(kind);
            rows.Add((MapPictures.Badge("Legend " + kind, color), text));
        }
        for (int i = 0; i < rows.Count; i++)
        {
            float y = 52 + i * 34;
            var icon = UiBuilder.Placed("Icon" + i, legend.Transform, new Vector2(0f, 0f), new Vector2(24, 24), new Vector2(12, y));
            icon.AddComponent<Image>().Picture = rows[i].Picture;
            mirror.Add(RectTransform.Of(icon));
            var label = UiBuilder.Label(UiBuilder.Placed("Text" + i, legend.Transform, new Vector2(0f, 0f), new Vector2(210, 28), new Vector2(140, y)),
                "", 17, TextAnchor.MiddleLeft);
            label.GameObject.AddComponent<TranslatedText>().param = rows[i].Entry;
            mirror.Add(label);
            mirror.Add(label.RectTransform);
        }
    }
}
