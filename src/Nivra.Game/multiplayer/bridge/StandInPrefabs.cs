using System.Numerics;
using Nivra.Engine;
using Nivra.Engine.Characters;
using Nivra.Vehicles;

namespace Nivra.Multiplayer;

/// <summary>
/// The networked character and the cars of the "TEST" catalog, as plain models until the content
/// registers its own under the same paths (which then win, whatever the order).
/// </summary>
public static class StandInPrefabs
{
    /// <summary>The car ids of the backend's "TEST" catalog.</summary>
    public static readonly IReadOnlyList<string> TestCatalogCars = ["Chevrolet_Cruze_15", "Hatchback_3", "Coupe_7", "Toyota Hilux 2016 two cabin", "SUV_13", "Sport_11"];

    public static void Register()
    {
        NetworkPrefabs.RegisterDefault(NetworkPrefabs.CharacterPath, () =>
        {
            var character = CharacterBuilder.Build("TheKorlan_7", Vector3.Zero);
            StandInWardrobe.Dress(character);
            return character;
        });
        foreach (var carId in TestCatalogCars)
        {
            string id = carId;
            NetworkPrefabs.RegisterDefault(NetworkPrefabs.CarPath(id), () => CarBuilder.Build(id, new Color(0.75f, 0.1f, 0.1f)).GameObject);
        }
    }
}
