/*
 * Follows the first-run guide through two worlds on one client profile: it shows with the game UI,
 * is dismissed by its button, and must stay hidden after the world scene is loaded again.
 */
using Nivra.Engine;
using Nivra.Engine.UI;
using Nivra.Game.Tests.Multiplayer;

namespace Nivra.Game.Tests.Game;

public sealed class FirstRunGuideTests
{
    [Fact]
    public async Task Guide_ShowsOnTheFirstVisitOfAFreshProfile_AndNeverAgainOnceDismissed()
    {
        await using var services = await LoopbackServices.StartAsync();
        using var client = WorldClient.Start(services, "Newcomer");
        var manager = client.Manager();
        var guide = client.In(() => GameObject.FindObjectOfType<FirstRunGuide>(includeInactive: true)!);

        client.In(() => manager.GameUI!.GameObject.SetActive(true));
        client.Host.Step();
        Assert.True(guide.GameObject.ActiveInHierarchy);

        // No frame is stepped before the next check, so the click itself has to hide the guide.
        client.In(() => guide.dismissButton!.OnClick.Invoke());
        Assert.False(guide.GameObject.ActiveSelf);
        // A new world on the same profile, as on the next start.
        client.In(() => client.Host.Runtime.Scenes.LoadScene(NivraGame.WorldScene));
        client.Host.Step(2);
        var next = client.Manager();
        // Without a new manager the last checks would merely see the old guide, still hidden by
        // the click.
        Assert.NotSame(manager, next);
        client.In(() => next.GameUI!.GameObject.SetActive(true));
        client.Host.Step();
        Assert.False(client.In(() => GameObject.FindObjectOfType<FirstRunGuide>(includeInactive: true)!.GameObject.ActiveInHierarchy));
        Assert.True(client.In(() => FirstRunGuide.Seen));
    }
}
