using Nivra.Engine.Logging;
using Nivra.Multiplayer;
using Nivra.PlayFab;

namespace Nivra;

/// <summary>
/// The car a player may spawn: the selected car when the catalog holds it, the player owns it and a
/// networked model exists for it; otherwise the starter car, with one warning naming the cause.
/// Every player may drive the starter car: a new account selects it without buying it.
/// </summary>
public static class SelectedCarCheck
{
    public const string StarterCar = "Chevrolet_Cruze_15";

    public static string CarToSpawn(PlayFabManager? profile)
    {
        string id = profile?.SelectedCar ?? "";
        if (id == StarterCar)
            return id;
        string? problem =
            id.Length == 0 ? "no car is selected"
            : profile!.NewCarsList.All(car => car.CarId != id) ? "it is not in the car catalog"
            : !profile.BughtCarList.Contains(id) ? "the player does not own it"
            : !NetworkPrefabs.IsRegistered(NetworkPrefabs.CarPath(id)) ? "the game has no model for it"
            : null;
        if (problem is null)
            return id;
        Log.Warning("car setup", $"selected car '{id}' not used ({problem}); spawning {StarterCar}");
        return StarterCar;
    }
}
