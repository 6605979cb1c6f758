/*
 * Handles what the player does with a car in the garage: buying, painting, suspension, wheels,
 * saving and leaving. The edit methods change the active vehicle and the selected car's record,
 * and the record goes to the backend only through SendCustomCarDataToServer. Buying and saving
 * each hold a flag from the call to its callback, so a second press meanwhile is ignored. A
 * successful save and LeaveWithoutSaving both end in LeaveToWorld, which spawns the player and
 * then closes the garage. setCarDefuletProps works the other way, putting a record back onto a
 * spawned car.
 */
using System.Collections;
using Nivra.Content;
using Nivra.Engine;
using Nivra.Engine.Logging;
using Nivra.Engine.Timing;
using Nivra.Engine.UI;
using Nivra.Engine.UI.ColorPicking;
using Nivra.PlayFab;
using Nivra.Vehicles;

namespace Nivra.Store;

// Buying, customizing, saving and leaving.
public sealed partial class GarageManager
{
    /// <summary>Shown when the save failed: the message, a retry and a way out without saving.</summary>
    public GameObject? SaveFailedPanel;

    public void BuyVehicle(CarItems carItems)
    {
        var profile = PlayFabManager.Instance;
        if (profile is null || _buying)
            return;
        // Set before the request and cleared first thing in the callback, whatever the outcome, so
        // a refused purchase can be tried again.
        _buying = true;
        SetPressable(SelectCarbtn, false);
        LoadingManager.Instance?.ShowLoading();
        profile.BuyCar(carItems, (success, error) =>
        {
            _buying = false;
            SetPressable(SelectCarbtn, true);
            LoadingManager.Instance?.HideLoading();
            if (success)
            {
                SoundManager.instance?.PlayBuySound();
                // Marks the shared catalog entry, so its other holders see the purchase too; done
                // before the car is selected, so that the selection already finds it bought.
                carItems.IsBought = true;
                SetSelectedVehicle(carItems);
                WriteCoins();
            }
            else if (error?.Code == Backend.Client.BackendErrorCodes.InsufficientFunds)
            {
                GarageViews?.SetActive(true);
                UIDrage?.SetActive(true);
                DialogManager.Instance?.ShowNewPopUp(DialogManager.RequstedAction.NotEnoughMoney, null, null, null);
            }
            else
            {
                // The backend's own message, so the player knows the car is still not his.
                PopupNotificationManager.Instance?.Show(error?.Message ?? Localization.Get("Something went wrong, please try again"));
            }
        });
    }

    public void SetCarColorByColorPicker2(ColorPicker color) => Paint(color.CurrentColor);

    /// <summary>
    /// Needs both an active vehicle and a selected record, so paint is never shown without being
    /// recorded. The list picture is only marked stale here; RefreshPaintedThumbnail redraws it
    /// once the mouse button is up.
    /// </summary>
    public void Paint(Color colour)
    {
        var car = VehicleKit.ActivePlayerVehicle;
        var record = PlayFabManager.Instance?.currentSelectedCar?.carCustomztionJson;
        if (car is null || record is null)
            return;
        CarPaint.PaintBody(car.GameObject, colour);
        record.CarColorString = StringColor.ColorToString(colour);
        _thumbnailStale = true;
    }

    /// <summary>
    /// The vehicle and the record are updated independently, each only if present. A recorded 0
    /// means the car's own distance: setCarDefuletProps skips it.
    /// </summary>
    public void SetFrontSuspensionsDistancesBySlider(Slider slider)
    {
        VehicleKit.ActivePlayerVehicle?.SetFrontSuspensionDistance(slider.Value);
        if (PlayFabManager.Instance?.currentSelectedCar?.carCustomztionJson is { } record)
            record.FrontSuspensionsDistances = slider.Value;
    }

    public void SetRearSuspensionsDistancesBySlider(Slider slider)
    {
        VehicleKit.ActivePlayerVehicle?.SetRearSuspensionDistance(slider.Value);
        if (PlayFabManager.Instance?.currentSelectedCar?.carCustomztionJson is { } record)
            record.RearSuspensionsDistances = slider.Value;
    }

    public void ChangeCarWheelsBySlider(Slider slider)
    {
        // The cast drops the fraction, so 2.9 picks wheel 2. An index outside the kit's list
        // changes neither the car nor the record.
        int index = (int)slider.Value;
        if (index < 0 || index >= VehicleKit.ChangeableWheels.Count)
            return;
        VehicleKit.ActivePlayerVehicle?.ChangeWheels(index);
        if (PlayFabManager.Instance?.currentSelectedCar?.carCustomztionJson is { } record)
            record.WheelType = index;
    }

    public IEnumerator setCarDefuletProps(CarController spawnedVehicle, CarItems carItem)
    {
        yield return new WaitForSeconds(0.1f);
        // The car may have been destroyed during the wait. The record is read only after this
        // check, so edits made meanwhile are included.
        if (spawnedVehicle.IsDestroyed)
            yield break;
        var record = carItem.carCustomztionJson;
        if (!string.IsNullOrEmpty(record.CarColorString))
            CarPaint.PaintBody(spawnedVehicle.GameObject, StringColor.StringToColor(record.CarColorString));
        if (record.FrontSuspensionsDistances != 0f)
            spawnedVehicle.SetFrontSuspensionDistance(record.FrontSuspensionsDistances);
        if (record.RearSuspensionsDistances != 0f)
            spawnedVehicle.SetRearSuspensionDistance(record.RearSuspensionsDistances);
        // Rejects -1, which keeps the car's own wheels, and also a stored index past the end of
        // the kit's list.
        if (record.WheelType >= 0 && record.WheelType < VehicleKit.ChangeableWheels.Count)
            spawnedVehicle.ChangeWheels(record.WheelType);
    }

    /// <summary>Saves the selected car and its record, then puts the player back in front of the garage.</summary>
    public void SendCustomCarDataToServer()
    {
        var profile = PlayFabManager.Instance;
        var selected = profile?.currentSelectedCar;
        if (profile is null || selected is null || _saving)
            return;
        _saving = true;
        SetPressable(SaveButton, false);
        SaveFailedPanel?.SetActive(false);
        LoadingManager.Instance?.ShowLoading();
        // A fresh record has an empty CarName, so the catalog id is written in before the record
        // is sent.
        selected.carCustomztionJson.CarName = selected.CarId;
        profile.UpdateUserDataForCustomCar(selected.carCustomztionJson, success =>
        {
            // Cleared on failure as well, otherwise the guard above would refuse the retry offered
            // by SaveFailedPanel.
            _saving = false;
            SetPressable(SaveButton, true);
            LoadingManager.Instance?.HideLoading();
            if (!success)
            {
                Log.Warning(Channel, $"saving the car '{selected.CarId}' failed; the garage stays open for a retry");
                SaveFailedPanel?.SetActive(true);
                return;
            }
            LeaveToWorld();
        });
    }

    /// <summary>Out of the garage without saving (after a failed save): the changes stay in memory only.</summary>
    public void LeaveWithoutSaving()
    {
        SaveFailedPanel?.SetActive(false);
        LeaveToWorld();
    }

    public void ExitFromGarage()
    {
        if (!Runtime.Require.Scenes.IsLoaded(GarageScene))
            return;
        Runtime.Require.Scenes.UnloadScene(GarageScene);
        if (CarObject is { IsDestroyed: false })
            GameObject.Destroy(CarObject);
        CarObject = null;
        // Preview copies are hidden, not destroyed, and their catalog entries keep the reference;
        // only this list of entries is emptied.
        foreach (var entry in _spawnedVehiclesItems)
        {
            if (entry.CarController is { IsDestroyed: false } copy)
                copy.GameObject.SetActive(false);
        }
        _spawnedVehiclesItems.Clear();
        VehicleKit.ClearAllVehicles();
        GarageCamera?.SetActive(false);
        GarageViews?.SetActive(false);
        SaveFailedPanel?.SetActive(false);
        // Re-enables the camera component that the garage shortcut switched off on its way in.
        if (GameManager.Instance?.PlayerCamera?.GetComponent<Engine.Rendering.Camera>() is { } camera)
            camera.Enabled = true;
    }

    /// <summary>
    /// The order matters: SpawnFromGarage runs while the garage's car and vehicle list still exist,
    /// and ExitFromGarage then removes them.
    /// </summary>
    private void LeaveToWorld()
    {
        GameManager.Instance?.SpawnFromGarage();
        ExitFromGarage();
        LoadingManager.Instance?.HideLoading();
    }

    /// <summary>
    /// Rewrites the text only when the balance differs from the last one shown. _shownCoins is null
    /// before the first write and equals no balance, so even 0 coins gets written.
    /// </summary>
    private void WriteCoins()
    {
        if (MyCoinsText is null || PlayFabManager.Instance is not { } profile || profile.PlayerMoney == _shownCoins)
            return;
        _shownCoins = profile.PlayerMoney;
        MyCoinsText.Content = _shownCoins.Value.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    private static void SetPressable(Button? button, bool on)
    {
        if (button is not null)
            button.Interactable = on;
    }
}
