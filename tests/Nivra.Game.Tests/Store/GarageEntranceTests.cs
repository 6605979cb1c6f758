/*
 * Plays two clients, Ann and Bob, in one room to check that what Ann does with her car shows up on
 * Bob's side. Ann spawns, her car is removed or replaced, and Bob's world is polled for the
 * matching network view ids. Changes cross a real server, so every step that depends on one waits
 * with UntilAsync, which is given both clients, before anything is asserted.
 */
using Nivra.Engine;
using Nivra.Game.Tests.Game;
using Nivra.Game.Tests.Multiplayer;
using Nivra.PlayFab;
using Nivra.Store;

namespace Nivra.Game.Tests.Store;

/// <summary>Walking into the garage in a room on the real room server, and coming back out with a new look.</summary>
public sealed class GarageEntranceTests
{
    [Fact]
    public async Task WalkingIn_RemovesCharacterAndCarForEveryone_LoadsTheShowroom_AndTheRespawnShowsTheNewPaint()
    {
        await using var services = await LoopbackServices.StartAsync();
        using var ann = WorldClient.Start(services, "Ann");
        using var bob = WorldClient.Start(services, "Bob");
        await NetClients.InRoomAsync("Garage", ann, bob);
        var manager = ann.Manager();
        ann.In(() => manager.StartCoroutine(manager.SpawnAll()));
        await NetClients.UntilAsync("the spawn", () => manager.carPlayer is not null, ann, bob);
        // The ids are taken now because entering the garage removes both objects, and Bob's copies
        // can only be looked up by id.
        int carView = ann.In(() => manager.carPlayer!.GetComponent<Nivra.Multiplayer.NetworkView>()!.ViewId);
        int characterView = ann.In(() => manager.player!.GetComponent<Nivra.Multiplayer.NetworkView>()!.ViewId);
        // Bob must have seen both first; otherwise the later check that they are gone would pass
        // without proving anything.
        await NetClients.UntilAsync("Bob sees Ann", () => bob.View(carView) is not null && bob.View(characterView) is not null, ann, bob);

        // Ann is put on the trigger itself, so the entrance starts the way it does for a walking
        // player and not by a direct call.
        ann.In(() => manager.player!.Transform.Position = GameObject.Find("GarageTrigger")!.Transform.Position);
        await NetClients.UntilAsync("Ann is in the garage", () => ann.In(() => Runtime.Require.Scenes.IsLoaded(GarageManager.GarageScene)
            && GarageManager.Instance!.GarageViews!.ActiveSelf), ann, bob);
        await NetClients.UntilAsync("Ann's character and car are gone for Bob", () => bob.View(carView) is null && bob.View(characterView) is null, ann, bob);
        Assert.Null(ann.View(carView));

        // Back out with a painted car: Bob's copy of the new car and Ann's properties carry the paint.
        ann.In(() =>
        {
            var profile = PlayFabManager.Instance!;
            // Sets the paint as the garage would leave it: the new car takes its colour from the
            // selected car's record when it is spawned after the exit.
            profile.currentSelectedCar = new CarItems { CarId = profile.SelectedCar, carCustomztionJson = { CarColorString = "0,0.5,1,1" } };
            GarageManager.Instance!.ExitFromGarage();
            manager.SpawnFromGarage();
        });
        int newCar = 0;
        // No car counts as 0 while the spawn is pending, and comparing with carView rules out the
        // car from before the garage.
        await NetClients.UntilAsync("the new car", () => (newCar = ann.In(() => manager.carPlayer?.GetComponent<Nivra.Multiplayer.NetworkView>()?.ViewId ?? 0)) > 0 && newCar != carView, ann, bob);
        var annSeenByBob = bob.In(() => bob.Bridge.FindPlayer(ann.Actor)!);
        // The car's view and Ann's player property can arrive separately, so the wait covers both.
        await NetClients.UntilAsync("Bob sees the paint", () => bob.View(newCar) is not null
            && annSeenByBob.CustomProperties.TryGetValue<string>("carColor", out var c) && c == "0,0.5,1,1", ann, bob);
        bob.In(() =>
        {
            // The three GetChild steps follow the built car's hierarchy down to a painted part; a
            // change in how cars are assembled breaks this path. The text 0,0.5,1,1 must arrive as
            // those four colour components.
            var part = bob.View(newCar)!.Transform.GetChild(0).GetChild(0).GetChild(0).GameObject.GetComponent<Engine.Rendering.MeshRenderer>()!;
            Assert.Equal(new Color(0f, 0.5f, 1f, 1f), part.Materials[0].Color);
        });
        Assert.False(ann.In(() => Runtime.Require.Scenes.IsLoaded(GarageManager.GarageScene)));
    }

    [Fact]
    public async Task CarListMenu_PickedModel_IsCreatedOverTheNetworkNextToTheCharacter_AndTheMenuCloses()
    {
        await using var services = await LoopbackServices.StartAsync();
        using var ann = WorldClient.Start(services, "Ann");
        using var bob = WorldClient.Start(services, "Bob");
        await NetClients.InRoomAsync("Cars", ann, bob);
        var manager = ann.Manager();
        ann.In(() => manager.StartCoroutine(manager.SpawnAll()));
        await NetClients.UntilAsync("the spawn", () => manager.carPlayer is not null, ann, bob);
        var menu = ann.In(() => GameObject.FindObjectOfType<CarModMenu>(includeInactive: true)!);

        ann.In(menu.OpenCarsModMenu);
        Assert.True(menu.isOpen);
        // The menu holds one entry per model in the order of AllCars, which is what lets the index
        // of SUV_13 pick its button below.
        Assert.Equal(menu.AllCars.Length, ann.In(() => menu.content!.Transform.ChildCount));
        int pick = Array.IndexOf(menu.AllCars, "SUV_13");
        ann.In(() => menu.content!.Transform.GetChild(pick).GameObject.GetComponent<Engine.UI.Button>()!.OnClick.Invoke());

        Assert.False(menu.isOpen);
        // Read after the click, so this is the id of the car the menu created, not of the one from
        // the spawn.
        int view = ann.In(() => manager.carPlayer!.GetComponent<Nivra.Multiplayer.NetworkView>()!.ViewId);
        await NetClients.UntilAsync("Bob sees the SUV", () => bob.View(view) is { } car && car.Name.StartsWith("SUV_13", StringComparison.Ordinal), ann, bob);
        // The lower bound keeps the car from appearing on top of the character, the upper one
        // keeps it within reach.
        float apart = ann.In(() => System.Numerics.Vector3.Distance(manager.carPlayer!.Transform.Position, manager.player!.Transform.Position));
        Assert.InRange(apart, 3f, 30f);
    }
}
