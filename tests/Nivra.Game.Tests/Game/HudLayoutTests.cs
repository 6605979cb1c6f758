using Nivra.Engine;
using Nivra.Engine.UI;
using Nivra.Game.Tests.Multiplayer;
using Nivra.Services.Localization;

namespace Nivra.Game.Tests.Game;

public sealed class HudLayoutTests
{
    // Buttons built by different views share the HUD; one lying on another takes its clicks.
    [Fact]
    public async Task WorldHud_NoVisibleButtonLiesOnAnother()
    {
        await using var services = await LoopbackServices.StartAsync();
        using var client = WorldClient.Start(services, "Layout");
        var manager = client.Manager();
        client.In(() => manager.GameUI!.GameObject.SetActive(true));
        client.Host.Step();

        // Without includeInactive the search passes over inactive buttons, so hidden ones may
        // share a place.
        var placed = client.In(() => manager.MainGameUI!.GetComponentsInChildren<Button>()
            .Select(b => (b.GameObject.Name, Rect: RectTransform.Of(b.GameObject).WorldRect))
            .ToList());
        // These two guard the test itself: an empty list would have no overlaps and pass.
        Assert.Contains(placed, p => p.Name == "ChatButton");
        Assert.Contains(placed, p => p.Name == "CarsButton");
        // The ordinal name comparison drops a button paired with itself and keeps just one of the
        // two orders of a pair.
        var overlaps = from a in placed
                       from b in placed
                       where string.CompareOrdinal(a.Name, b.Name) < 0 && Rect.Intersect(a.Rect, b.Rect).Width * Rect.Intersect(a.Rect, b.Rect).Height > 0
                       select a.Name + " on " + b.Name;
        Assert.Empty(overlaps);
    }

    // Children of the HUD's canvas draw in order: the drift score and its hints must lie under the
    // settings and the map, or they show through an open panel at speed.
    [Fact]
    public async Task DriftHud_IsDrawnUnderTheSettingsAndTheMap()
    {
        await using var services = await LoopbackServices.StartAsync();
        using var client = WorldClient.Start(services, "Layers");
        var manager = client.Manager();
        client.In(() =>
        {
            var hud = manager.GameUI!.Transform;
            int Layer(Transform t)
            {
                while (t.Parent != hud)
                    t = t.Parent!;
                return t.GetSiblingIndex();
            }
            int drift = Layer(hud.Find("PlayerDrift")!);
            Assert.True(drift < Layer(manager.SettingsUI!.Transform), "settings");
            Assert.True(drift < Layer(manager.drawMap!.mapUI!.Transform), "map");
        });
    }

    // A 60 px circle less 7 px on each side, where a label starts to touch the edge.
    private const float CircleInside = 46f;

    [Theory]
    [InlineData("English")]
    [InlineData("Arabic")]
    public async Task RoundButtons_LabelsStayInsideTheirCircles(string language)
    {
        await using var world = await StartupWorld.StartAsync(null, new LocalizationOptions { ForcedLanguage = language });
        world.Host.Runtime.Scenes.LoadScene(NivraGame.WorldScene);
        world.Host.Step();

        var labels = GameManager.Instance!.MainGameUI!.Transform.Find("RoundButtons")!.GameObject
            .GetComponentsInChildren<Text>(includeInactive: true);
        Assert.Equal(6, labels.Length);
        // The lower bound of 1 catches a label that came out empty, which would otherwise fit any
        // circle.
        Assert.All(labels, label => Assert.InRange(label.PreferredWidth, 1, CircleInside));
        Assert.All(labels, label => Assert.InRange(label.FontSize, 9, 13));
    }
}
