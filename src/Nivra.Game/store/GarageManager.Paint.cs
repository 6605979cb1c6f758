using Nivra.Content;
using Nivra.Engine;
using Nivra.Engine.Input;
using Nivra.Engine.Rendering;
using Nivra.Engine.UI;
using Nivra.Engine.UI.ColorPicking;
using Nivra.PlayFab;

namespace Nivra.Store;

// The paint as the player sees it around the garage: the picker opens on the car's colour, and the
// car's picture in the list takes the new paint once the player lets go of the picker.
public sealed partial class GarageManager
{
    private bool _thumbnailStale;

    /// <summary>Sets <paramref name="picker"/> to the selected car's colour, as it opens.</summary>
    public void ShowCarColour(ColorPicker picker)
    {
        if (PlayFabManager.Instance?.currentSelectedCar is { } car)
            picker.CurrentColor = PaintOf(car);
    }

    private static Color PaintOf(CarItems car) =>
        !string.IsNullOrEmpty(car.carCustomztionJson.CarColorString)
            ? StringColor.StringToColor(car.carCustomztionJson.CarColorString)
            : (CarModels.Shape(car.CarId) ?? CarModels.Shapes[0]).Paint;

    // The stock picture for a car in its own paint; one drawn in his paint for a car he painted.
    private static Picture? Thumbnail(CarItems car) =>
        string.IsNullOrEmpty(car.carCustomztionJson.CarColorString)
            ? GameResources.Load<Picture>(CarModels.PreviewPrefix + car.CarId)
            : PreviewPictures.Car(car.CarId, PaintOf(car));

    // Drawing a picture takes a few milliseconds: not on every step of a drag across the picker.
    private void RefreshPaintedThumbnail()
    {
        if (!_thumbnailStale || GameInput.GetMouseButton(MouseButton.Left) || ListCarContent is null)
            return;
        _thumbnailStale = false;
        var selected = PlayFabManager.Instance?.currentSelectedCar;
        int index = selected is null ? -1 : _spawnedVehiclesItems.IndexOf(selected);
        var list = ListCarContent.Transform;
        if (index < 0 || index >= list.ChildCount)
            return;
        if (list.GetChild(index).GetChild(1).GameObject.GetComponent<Image>() is { } image)
            image.Picture = Thumbnail(selected!);
    }
}
