/*
 * Checks that the city map puts each landmark's label where it draws a player standing at that
 * landmark. The test builds the city and a map over its area, opens the map, then moves one player
 * from landmark to landmark and compares his icon with the label. Labels and landmarks are paired
 * by index, so both must keep the same order.
 */
using System.Numerics;
using Nivra.Content;
using Nivra.Engine;
using Nivra.Engine.Hosting;
using Nivra.Engine.Input;
using Nivra.Engine.Physics;
using Nivra.Engine.Storage;
using Nivra.Engine.UI;
using Nivra.Services.Localization;

namespace Nivra.Game.Tests.Map;

public sealed class LandmarksTests
{
    [Fact]
    public void CityMap_LabelsEveryShopStationAndTheSquare_WhereAPlayerStandingThereIsDrawn_WithALegendRowForEachKind()
    {
        using var host = new HeadlessHost();
        host.Runtime.AddSystem(new InputSystem(new ScriptedInput()));
        host.Runtime.AddSystem(new UiSystem());
        host.Runtime.AddSystem(new PhysicsSystem());
        host.Runtime.AddSystem(new SettingsSystem(StoredSettings.InMemory()));
        NivraGame.Register(host.Runtime, GameServices.Create(host.Runtime, new Uri("http://127.0.0.1:9/"),
            localization: new LocalizationOptions { ForcedLanguage = "English" }));
        var city = CityBuilder.Build(host.Runtime.Scenes.ActiveScene);
        var canvas = UiBuilder.Canvas("GameUI", sortOrder: 10);
        var map = MapView.Build(canvas.Transform, city.MapArea);
        map.ToggleMap();
        host.Step();

        var kinds = city.MapArea.Landmarks.Select(l => l.Kind).ToList();
        // The order matters as well as the content, since the loop below takes label i for
        // landmark i.
        Assert.Equal(new[] { MapLandmarkKind.Garage, MapLandmarkKind.ClothesShop, MapLandmarkKind.GasStation, MapLandmarkKind.GasStation, MapLandmarkKind.DriftingSquare }, kinds);
        var picture = map.mapImage!.Transform;
        var marks = Enumerable.Range(0, picture.ChildCount).Select(picture.GetChild).Where(c => c.GameObject.Name.StartsWith("Landmark_")).ToList();
        Assert.Equal(kinds.Count, marks.Count);
        var player = new GameObject("player");
        for (int i = 0; i < kinds.Count; i++)
        {
            player.Transform.Position = city.MapArea.Landmarks[i].Position;
            map.AddMyPlayerIcon(player, 1, "me");
            host.Step();
            // The rectangles of icon and label are read next, so the layout has to be brought up
            // to date after the move.
            Canvas.ForceUpdateCanvases();
            // The same player is added again on each pass, so entry 0 has to go on following him.
            var icon = map.mapElements[0].iconTransform!.WorldRect;
            var mark = RectTransform.Of(marks[i].GameObject).WorldRect;
            Assert.True(Vector2.Distance(icon.Center, mark.Center) < 3f, $"{kinds[i]}: player drawn at {icon.Center}, label at {mark.Center}");
            Assert.NotNull(marks[i].GameObject.GetComponentInChildren<TranslatedText>(includeInactive: true));
        }
        var legend = map.mapUI!.Transform.Find("Legend")!;
        // One image for each enum value on top of two others, so a new landmark kind without a
        // legend row fails here.
        Assert.Equal(2 + Enum.GetValues<MapLandmarkKind>().Length, legend.GameObject.GetComponentsInChildren<Image>(includeInactive: true).Length);
    }
}
