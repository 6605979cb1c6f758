using System.Collections;
using System.Numerics;
using Nivra.Engine;
using Nivra.Engine.Logging;
using Nivra.Engine.Physics;
using Nivra.Engine.Timing;
using Nivra.PlayFab;
using Nivra.Vehicles;
using VehicleController = Nivra.Vehicles.CarController;

namespace Nivra;

// Spawning the local character and car, and the search for a free place beside the other cars.
public partial class GameManager
{
    public const string CharacterResource = "Characters/TheKorlan_7";
    public const string CarResourcePrefix = "Cars/";

    /// <summary>Seconds between joining a room and the first spawn.</summary>
    public const float SpawnDelaySeconds = 2f;

    /// <summary>Radius of the sphere that must touch no car, and the step between probes, in metres.</summary>
    private const float ProbeRadius = 5f;
    private const float ProbeStep = 10f;

    private static readonly Quaternion FacingSouth = Euler.ToQuaternion(new Vector3(0, 180, 0));

    /// <summary>
    /// The first spawn after joining a room: waits <see cref="delay"/>, then makes the character and
    /// the selected car at a free place and shows the world. Gives up when the room was left meanwhile.
    /// </summary>
    public IEnumerator SpawnAll()
    {
        yield return delay ?? new WaitForSeconds(SpawnDelaySeconds);
        if (!IsInRoom)
        {
            Log.Info(Channel, "the room was left before the spawn; nothing spawned");
            yield break;
        }
        var spawn = SpawnPosition(Spwon);
        UpdateMainMoneyText(Coins(Profile.PlayerMoney));
        var pos = testNewPostion(spawn.X, spawn.Z, spawn.X + 500, spawn.Z + 500);
        player = SpawnNetworked(CharacterResource, new Vector3(pos.X + 2, spawn.Y, spawn.Z), FacingSouth);
        carPlayer = SpawnNetworked(CarResourcePrefix + SelectedCarCheck.CarToSpawn(Profile), pos, FacingSouth);
        var car = ParkCar(carPlayer);
        SetEngineVolume(carPlayer, StoredSettingKeys.EffectsVolume.Value);
        VehicleKit.ActivePlayerVehicle = car;
        LoadingManager.Instance?.HideSmallLoading();
        SetActive(GameUI?.GameObject, true);
        SetActive(MainGameUI, true);
        SetActive(ShopClothesUI, true);
        EnablePlayerCamera();
        StartWorldMusic(StoredSettingKeys.MusicVolume.Value);
    }

    /// <summary>Back from the garage: character and car again, in front of the garage.</summary>
    public void SpawnFromGarage()
    {
        RespawnAt(GarageSpwon);
        SetActive(MainGameUI, true);
        SetActive(PlayerController, true);
        EnablePlayerCamera();
        StartWorldMusic(null);
    }

    /// <summary>Back from the clothes shop: character and car again, in front of the shop.</summary>
    public void SpawnFromClothesStore()
    {
        RespawnAt(ClotheStoreSpwon);
        SetActive(GameUI?.GameObject, true);
        SetActive(PlayerController, true);
        SetActive(MainGameUI, true);
        EnablePlayerCamera();
        StartWorldMusic(null);
    }

    /// <summary>A new character at the given pose, in walking mode; no car is made.</summary>
    public void spawnPlayer(Vector3 charPosition, Quaternion playerRotation)
    {
        player = SpawnNetworked(CharacterResource, charPosition, playerRotation);
        SetActive(CarController, false);
        SetActive(PlayerController, true);
        EnablePlayerCamera();
    }

    /// <summary>A car of the given model at a free place beside the character; the active car stays.</summary>
    public void SpwanAllCars(string Carname)
    {
        var from = player?.Transform.Position ?? SpawnPosition(Spwon);
        var pos = testNewPostion(from.X + 5, from.Z, from.X + 500, from.Z + 500);
        carPlayer = SpawnNetworked(CarResourcePrefix + Carname, pos, FacingSouth);
        ParkCar(carPlayer);
    }

    /// <summary>The selected car at the main spawn point's first free place.</summary>
    public void spawnCar()
    {
        var spawn = SpawnPosition(Spwon);
        var pos = testNewPostion(spawn.X, spawn.Z, spawn.X + 500, spawn.Z + 500);
        SpawnNetworked(CarResourcePrefix + SelectedCarCheck.CarToSpawn(Profile), pos, FacingSouth);
    }

    /// <summary>
    /// The first place along +x, in steps of 10 m from the starting point and at the main spawn
    /// point's height, whose 5 m sphere touches no car, driven or parked at the kerb. The limits are not consulted: the search
    /// always ends once it has passed the last car in its row.
    /// </summary>
    public Vector3 testNewPostion(float xStartingPoint, float zStartingPoint, float xCoordLimit, float zCoordLimit)
    {
        float height = SpawnPosition(Spwon).Y;
        var found = new List<Collider>();
        for (float x = xStartingPoint; ; x += ProbeStep)
        {
            var probe = new Vector3(x, height, zStartingPoint);
            found.Clear();
            Physics.System.OverlapSphere(probe, ProbeRadius, found, Physics.AllLayers, QueryTriggers.Collide);
            if (!found.Any(IsCarOrParked))
                return probe;
        }
    }

    private void RespawnAt(GameObject? point)
    {
        var spawn = SpawnPosition(point);
        UpdateMainMoneyText(Coins(Profile.PlayerMoney));
        var pos = testNewPostion(spawn.X, spawn.Z, spawn.X + 200, spawn.Z + 200);
        player = SpawnNetworked(CharacterResource, new Vector3(pos.X - 2, spawn.Y, spawn.Z), Quaternion.Identity);
        carPlayer = SpawnNetworked(CarResourcePrefix + SelectedCarCheck.CarToSpawn(Profile), pos, Quaternion.Identity);
        VehicleKit.ActivePlayerVehicle = ParkCar(carPlayer);
        LoadingManager.Instance?.HideSmallLoading();
    }

    // A new car waits for its driver: no control, engine off.
    private static VehicleController? ParkCar(GameObject? car)
    {
        var controller = car?.GetComponent<VehicleController>();
        if (controller is null)
            return null;
        controller.CanControl = false;
        controller.KillEngine();
        return controller;
    }

    private static void SetEngineVolume(GameObject? car, float volume)
    {
        if (car?.GetComponent<CheckEngineSound>()?.realisticEngineSound is { } sound)
            sound.MasterVolume = volume;
    }

    // A car's colliders sit on its parts; the tag is on the car's root.
    private static bool IsCarOrParked(Collider collider)
    {
        for (var t = collider.GameObject.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.CompareTag("Car") || t.GameObject.CompareTag(Content.CitySite.ParkedCarTag))
                return true;
        }
        return false;
    }

    private static Vector3 SpawnPosition(GameObject? point) => point?.Transform.Position ?? Vector3.Zero;

    private static PlayFabManager Profile =>
        PlayFabManager.Instance ?? throw new InvalidOperationException("the world has no PlayFabManager");
}
