/*
 * Checks which car id SelectedCarCheck.CarToSpawn gives for a player's profile. Each test starts a
 * headless host, fills a PlayFabManager with a catalog, owned cars and a selection, and compares
 * the returned id. The selection is used when it is both in the catalog and owned; otherwise the
 * starter car comes back.
 */
using Nivra.Engine.Hosting;
using Nivra.Multiplayer;
using Nivra.PlayFab;
using Nivra.Engine;

namespace Nivra.Game.Tests.Gameplay;

public sealed class SelectedCarCheckTests
{
    [Theory]
    [InlineData("Coupe_7", "Coupe_7")]
    [InlineData("", "Chevrolet_Cruze_15")]
    [InlineData("Tank_1", "Chevrolet_Cruze_15")]          // not in the catalog
    [InlineData("Sport_11", "Chevrolet_Cruze_15")]        // in the catalog, not owned
    [InlineData("../../Characters/TheKorlan_7", "Chevrolet_Cruze_15")]
    public void SelectedCar_NotInTheCatalogOrNotOwned_FallsBackToTheStarterCar(string selected, string spawned)
    {
        using var host = new HeadlessHost();
        StandInPrefabs.Register();
        var profile = new GameObject("Profile").AddComponent<PlayFabManager>();
        // Three cars are in the catalog but only two are owned, which makes Sport_11 the known but
        // unowned case.
        foreach (var id in new[] { "Chevrolet_Cruze_15", "Coupe_7", "Sport_11" })
            profile.NewCarsList.Add(new CarItems { CarId = id });
        profile.BughtCarList.AddRange(["Chevrolet_Cruze_15", "Coupe_7"]);
        profile.SelectedCar = selected;

        Assert.Equal(spawned, SelectedCarCheck.CarToSpawn(profile));
    }

    [Fact]
    public void StarterCar_NotInTheInventory_IsDrivenWithoutAWarning()
    {
        using var host = new HeadlessHost();
        // Opened before the call, so that a warning from it is captured. Catalog and inventory
        // stay empty here.
        using var log = new CapturedLog();
        var profile = new GameObject("Profile").AddComponent<PlayFabManager>();
        profile.SelectedCar = "Chevrolet_Cruze_15";

        Assert.Equal("Chevrolet_Cruze_15", SelectedCarCheck.CarToSpawn(profile));
        Assert.Empty(log.Problems("car setup"));
    }
}
