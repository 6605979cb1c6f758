using System.Numerics;
using Nivra.Engine;
using Nivra.Engine.Logging;
using Nivra.Engine.Rendering;
using Nivra.Engine.UI;
using Nivra.PlayFab;
using Nivra.Vehicles;

namespace Nivra.Store;

/// <summary>
/// The garage: a preview copy of every catalog car on the showroom's turntable, buying, selecting,
/// and customizing the selected car (paint, wheels, suspension) live on its copy; saving writes
/// the selection and its record to the backend and puts the player back in front of the garage.
/// A save or a purchase under way disables its button, so one press makes one request; a failed
/// save tells the player and leaves the garage open to try again.
/// </summary>
public sealed partial class GarageManager : SceneSingleton<GarageManager>
{
    public const string GarageScene = "GaragSecene";
    public const string StarterCar = "Chevrolet_Cruze_15";
    private const string Channel = "garage";

    public GameObject? GarageCamera;
    public Button? SelectCarbtn;
    public GameObject? CustomMenuPanal;
    public GameObject? CustomColorWindow;
    public GameObject? CustomWheelsWindow;
    public GameObject? GarageViews;
    public GameObject? UIDrage;
    public Text? MyCoinsText;

    /// <summary>One template per car the garage can show, each named by its car id.</summary>
    public Prefab[] spawnableVehiclesModels = Array.Empty<Prefab>();
    public List<CarItems> _spawnedVehiclesItems = new();

    /// <summary>Where every preview copy stands (the turntable).</summary>
    public Transform? spawnPosition;
    public GameObject? CarObject;

    /// <summary>A cars list entry: child 0 its button, child 1 its preview image (child 0 the lock mark, child 1 the selected mark).</summary>
    public Prefab? CarPrefab;
    public GameObject? ListCarContent;

    /// <summary>The save button, disabled while a save is under way.</summary>
    public Button? SaveButton;

    private bool _saving;
    private bool _buying;
    private int? _shownCoins;

    /// <summary>True from a purchase request until its answer.</summary>
    public bool IsBuying => _buying;

    /// <summary>True from a save request until its answer.</summary>
    public bool IsSaving => _saving;

    /// <summary>The car the player is looking at.</summary>
    public CarItems? PreviewedCar { get; private set; }

    public static bool IsOwned(CarItems car) => car.IsBought || car.CarId == StarterCar;

    public void EnterGarage()
    {
        WriteCoins();
        UIDrage?.SetActive(true);
        CreateVehicles();
    }

    // The balance changes while the garage is open too (free coins from the coins store over it).
    protected override void Update()
    {
        WriteCoins();
        RefreshPaintedThumbnail();
    }

    public void CreateVehicles()
    {
        if (_spawnedVehiclesItems.Count > 0)
            return;
        var profile = PlayFabManager.Instance;
        CarObject = new GameObject("Cars");
        CarObject.Transform.SetParent(Transform, worldPositionStays: false);
        foreach (var model in spawnableVehiclesModels)
        {
            var copy = SpawnCarStore(model, spawnPosition?.Position ?? Vector3.Zero, spawnPosition?.Rotation ?? Quaternion.Identity, CarObject.Transform);
            copy.KillEngine();
            var entry = profile?.NewCarsList.FirstOrDefault(c => c.CarId == model.Name);
            if (entry is not null)
            {
                entry.CarController = copy;
                _spawnedVehiclesItems.Add(entry);
            }
            copy.GameObject.SetActive(false);
        }
        var selected = _spawnedVehiclesItems.FirstOrDefault(c => c.CarId == profile?.SelectedCar)
            ?? _spawnedVehiclesItems.FirstOrDefault(c => c.CarId == StarterCar);
        if (selected?.CarController is { } shown)
        {
            Show(selected);
            StartCoroutine(setCarDefuletProps(shown, selected));
        }
        else
        {
            // A selection with no model: show nothing rather than a stale car, and say so in the log.
            Log.Warning(Channel, $"the selected car '{profile?.SelectedCar}' has no preview model");
        }
        UpdateCarsList();
    }

    public CarController SpawnCarStore(Prefab vehiclePrefab, Vector3 position, Quaternion rotation, Transform parent)
    {
        var copy = GameObject.Instantiate(vehiclePrefab, position, rotation, parent);
        copy.SetActive(true);
        var car = copy.GetComponent<CarController>()!;
        car.CanControl = false;
        return car;
    }

    public void UpdateCarsList()
    {
        CustomMenuPanal?.SetActive(true);
        CustomColorWindow?.SetActive(false);
        CustomWheelsWindow?.SetActive(false);
        SelectCarbtn?.GameObject.SetActive(false);
        if (ListCarContent is null || CarPrefab is null)
            return;
        var list = ListCarContent.Transform;
        for (int i = list.ChildCount - 1; i >= 0; i--)
            GameObject.Destroy(list.GetChild(i).GameObject);
        var current = PlayFabManager.Instance?.currentSelectedCar;
        foreach (var entry in _spawnedVehiclesItems)
        {
            var cell = GameObject.Instantiate(CarPrefab, list.Position, Quaternion.Identity);
            var image = cell.Transform.GetChild(1).GameObject.GetComponent<Image>();
            if (image is not null)
            {
                image.Picture = Thumbnail(entry);
                bool selected = entry.CarId == current?.CarId;
                image.Transform.GetChild(0).GameObject.SetActive(!selected && !IsOwned(entry));
                image.Transform.GetChild(1).GameObject.SetActive(selected);
            }
            var button = cell.Transform.GetChild(0).GameObject.GetComponent<Button>()!;
            var car = entry;
            button.OnClick.RemoveAllListeners();
            button.OnClick.AddListener(() => PreviewVehicle(car));
            cell.Transform.SetParent(list, worldPositionStays: false);
        }
    }

    public void PreviewVehicle(CarItems carItems)
    {
        CustomColorWindow?.SetActive(false);
        CustomWheelsWindow?.SetActive(false);
        Show(carItems);
        HandelSelectButton(carItems);
    }

    public void HandelSelectButton(CarItems carItems)
    {
        if (carItems.CarController is { } copy)
            StartCoroutine(setCarDefuletProps(copy, carItems));
        if (carItems.CarId == PlayFabManager.Instance?.currentSelectedCar?.CarId)
        {
            CustomMenuPanal?.SetActive(true);
            SelectCarbtn?.GameObject.SetActive(false);
            return;
        }
        CustomMenuPanal?.SetActive(false);
        if (SelectCarbtn is null)
            return;
        var face = SelectCarbtn.Transform.GetChild(0);
        var coin = face.GetChild(0).GameObject;
        var label = face.GetChild(1).GameObject.GetComponent<Text>()!;
        SelectCarbtn.GameObject.SetActive(true);
        SelectCarbtn.OnClick.RemoveAllListeners();
        SelectCarbtn.Interactable = !_buying;
        if (IsOwned(carItems))
        {
            coin.SetActive(false);
            label.Content = Localization.Get("Select");
            SelectCarbtn.OnClick.AddListener(() => SelectedVehicle(carItems));
        }
        else
        {
            coin.SetActive(true);
            label.Content = carItems.CarPrice.ToString(System.Globalization.CultureInfo.InvariantCulture);
            SelectCarbtn.OnClick.AddListener(() => DialogManager.Instance?.ShowNewPopUp(DialogManager.RequstedAction.BuyCar, null, carItems, null));
        }
    }

    public void SelectedVehicle(CarItems carItems)
    {
        CustomMenuPanal?.SetActive(true);
        Show(carItems);
        SetSelectedVehicle(carItems);
        UpdateCarsList();
    }

    public void SetSelectedVehicle(CarItems carItems)
    {
        if (PlayFabManager.Instance is { } profile)
        {
            profile.SelectedCar = carItems.CarId;
            profile.currentSelectedCar = carItems;
        }
        UpdateCarsList();
    }

    /// <summary>Shows this car's copy alone and makes it the kit's active vehicle.</summary>
    private void Show(CarItems carItems)
    {
        foreach (var entry in _spawnedVehiclesItems)
            entry.CarController?.GameObject.SetActive(false);
        PreviewedCar = carItems;
        if (carItems.CarController is { } copy)
        {
            copy.GameObject.SetActive(true);
            VehicleKit.ActivePlayerVehicle = copy;
        }
    }

    public void CloseCustomCar() => GarageViews?.SetActive(true);
}
