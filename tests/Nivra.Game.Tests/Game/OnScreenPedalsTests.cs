/*
 * Checks in the loaded world scene that the touch pedals follow their setting while the driving
 * HUD is shown, and that the gauges move to make room for them.
 */
using Nivra.Engine;
using Nivra.Engine.UI;

namespace Nivra.Game.Tests.Game;

public sealed class OnScreenPedalsTests
{
    // Touch pedals cover a desktop window's corners: off until the setting asks, and the speed
    // gauge takes the corner they leave.
    [Fact]
    public async Task DrivingHud_ShowsNoPedalsOnAFreshInstall_UntilTheSettingTurnsThemOn()
    {
        await using var world = await StartupWorld.StartAsync(null);
        world.Host.Runtime.Scenes.LoadScene(NivraGame.WorldScene);
        world.Host.Step();
        var manager = GameManager.Instance!;
        manager.GameUI!.GameObject.SetActive(true);
        manager.MainGameUI!.SetActive(true);
        manager.CarController!.SetActive(true);
        world.Host.Step();

        var pedals = manager.CarController.Transform.Find("Pedals")!.GameObject;
        var gauges = RectTransform.Of(manager.CarController.Transform.Find("Gauges")!.GameObject);
        Assert.False(pedals.ActiveSelf);
        // Y grows downwards, so a smaller centre later means the gauges moved up.
        float corner = gauges.WorldRect.Center.Y;

        // Changed while the HUD is already showing: one step must be enough to apply it, without
        // reloading the scene.
        Settings.SetInt("OnScreenPedals", 1);
        world.Host.Step();

        Assert.True(pedals.ActiveSelf);
        Assert.True(gauges.WorldRect.Center.Y < corner, "the gauges did not make room above the pedals");
    }
}
