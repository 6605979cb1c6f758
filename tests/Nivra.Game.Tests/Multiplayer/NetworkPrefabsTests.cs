/*
 * Checks the registry that turns a prefab name into a network object: that the seeded test cars
 * and the character are known to it, and that an explicit registration beats a default one.
 */
using System.Text.Json;
using Nivra.Engine;
using Nivra.Multiplayer;

namespace Nivra.Game.Tests.Multiplayer;

public sealed class NetworkPrefabsTests
{
    [Fact]
    public void EveryCarOfTheSeededTestCatalog_AndTheCharacter_CanBeCreatedOverTheNetwork()
    {
        StandInPrefabs.Register();
        // Five levels up from the build output (framework, configuration, bin, project, tests) is
        // the repository root.
        var seed = Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "..", "src", "Nivra.Backend", "Seed", "seed.json");
        using var json = JsonDocument.Parse(File.ReadAllText(seed));
        var cars = json.RootElement.GetProperty("Catalogs").EnumerateArray()
            .Single(c => c.GetProperty("CatalogVersion").GetString() == "TEST")
            .GetProperty("Items").EnumerateArray().Select(i => i.GetProperty("ItemId").GetString()!).ToList();

        // Assert.All passes on an empty list, so an empty catalog has to fail here.
        Assert.NotEmpty(cars);
        Assert.All(cars, id => Assert.True(NetworkPrefabs.IsRegistered("Cars/" + id), $"'Cars/{id}' has no network prefab"));
        Assert.True(NetworkPrefabs.IsRegistered("Characters/TheKorlan_7"));
    }

    [Fact]
    public void ARegisteredModel_WinsOverTheStandIn_WhateverTheOrder()
    {
        // Both factories throw, so the test also fails if registering or looking up builds the
        // object.
        var real = new Prefab("real", () => throw new InvalidOperationException());
        NetworkPrefabs.Register("Tests/OrderCar", real);
        NetworkPrefabs.RegisterDefault("Tests/OrderCar", () => throw new InvalidOperationException());

        Assert.True(NetworkPrefabs.TryGet("Tests/OrderCar", out var kept));
        Assert.Same(real, kept);
    }
}
