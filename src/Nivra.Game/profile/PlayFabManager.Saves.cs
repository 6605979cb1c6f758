using Nivra.Engine.Logging;

namespace Nivra.PlayFab;

// Writing the player's user data: worn clothes, the car records and the selected car, and the
// defaults of a new player.
public partial class PlayFabManager
{
    public const string NewPlayerWornClothes = "16,17,20";

    /// <summary>Writes the new player's three entries in one request, then refreshes <see cref="info"/>.</summary>
    public void SetupPlayerData(Action<bool> onDataSetup)
    {
        var data = new Dictionary<string, string?>
        {
            [EquipedProductsKey] = NewPlayerWornClothes,
            [CustomCarKey] = CustomCarJson.Write([new CarCustomztionJson { CarName = DefaultCar }]),
            [SelectedCarKey] = DefaultCar,
        };
        Send("new player data", (b, ct) => b.UpdateUserDataAsync(data, ct), (ok, _, error) =>
        {
            if (!ok)
            {
                Log.Error(Channel, $"new player data not written: {error!.Details ?? error.Message}");
                onDataSetup(false);
                return;
            }
            string id = info?.AccountInfo?.PlayerId ?? PlayfabID;
            GetUserInfo(id, onDataSetup);
        });
    }

    /// <summary>Saves the worn clothes as "equipedProducts".</summary>
    public void UpdateUserData(Action<bool> onDataUpdated)
    {
        var worn = GameManager.Instance?.equipedProductsItems ?? [];
        var data = new Dictionary<string, string?> { [EquipedProductsKey] = string.Join(",", worn.Select(p => p.ProductId)) };
        Send("worn clothes", (b, ct) => b.UpdateUserDataAsync(data, ct), (ok, _, error) =>
        {
            if (ok)
                Log.Info(Channel, $"worn clothes saved: {data[EquipedProductsKey]}");
            else
                Log.Error(Channel, $"worn clothes not saved: {error!.Details ?? error.Message}");
            onDataUpdated(ok);
        });
    }

    /// <summary>Moves <paramref name="carCustomztionJson"/> to the end of the record list and saves the list and the selected car.</summary>
    public void UpdateUserDataForCustomCar(CarCustomztionJson carCustomztionJson, Action<bool> onCustomDataUpdated)
    {
        int index = carCustomztionJsonList.FindIndex(r => r.CarName == carCustomztionJson.CarName);
        if (index >= 0)
            carCustomztionJsonList.RemoveAt(index);
        carCustomztionJsonList.Add(carCustomztionJson);
        var data = new Dictionary<string, string?>
        {
            [CustomCarKey] = CustomCarJson.Write(carCustomztionJsonList),
            [SelectedCarKey] = SelectedCar,
        };
        Send("car records", (b, ct) => b.UpdateUserDataAsync(data, ct), (ok, _, error) =>
        {
            onCustomDataUpdated(ok);
            if (!ok)
                Log.Error(Channel, $"car records not saved: {error!.Details ?? error.Message}");
        });
    }
}
