using Nivra.Backend.Client.Contracts;
using Nivra.Engine;

namespace Nivra.PlayFab;

/// <summary>
/// The backend facade: the player's working copy of the profile (catalogs, owned cars, car
/// records, the last combined info) and the values cached in the stored settings. One per world
/// scene, reached through `Instance`; main thread only.
/// </summary>
public partial class PlayFabManager : SceneSingleton<PlayFabManager>
{
    public const string PlayfabIDKey = "PlayfabID";
    public const string UserNameKey = "UserName";
    public const string PlayerMoneyKey = "PlayerMoney";
    public const string DriftMoneyKey = "drift_money";
    private const string Channel = "profile";

    /// <summary>The player's stored car records, at most one per car, the most recently saved last.</summary>
    public List<CarCustomztionJson> carCustomztionJsonList = new();

    /// <summary>The last combined player info; null until the first login.</summary>
    public PlayerInfo? info;

    /// <summary>The clothes catalog; loaded once per run.</summary>
    public List<ProductItem> ProductItems = new();

    /// <summary>The car catalog; every load appends to it.</summary>
    public List<CarItems> NewCarsList = new();

    /// <summary>The entry of <see cref="NewCarsList"/> for the selected car, or null.</summary>
    public CarItems? currentSelectedCar;

    /// <summary>Ids of the cars the player owns.</summary>
    public List<string> BughtCarList = new();

    /// <summary>Model name of the car the player drives (a car catalog id); saved as "selected car".</summary>
    public string SelectedCar { get; set; } = "";

    // Stored-settings properties read and write the store on every access: no copy in memory.

    /// <summary>The backend player id of the last successful login.</summary>
    public string PlayfabID
    {
        get => StoredSettingKeys.PlayfabID.Value;
        set => StoredSettingKeys.PlayfabID.Value = value;
    }

    /// <summary>The display name, used as the network nickname and the chat sender.</summary>
    public string UserName
    {
        get => StoredSettingKeys.UserName.Value;
        set => StoredSettingKeys.UserName.Value = value;
    }

    /// <summary>The coin balance the game shows and checks; the backend's "GO" is the real one.</summary>
    public int PlayerMoney
    {
        get => StoredSettingKeys.PlayerMoney.Value;
        set => StoredSettingKeys.PlayerMoney.Value = value;
    }

    /// <summary>True while coins earned on this device wait to be sent to the backend.</summary>
    public bool HasLocalMoney() => StoredSettingKeys.DriftMoney.Exists;
}
