using System.Numerics;
using Nivra.Engine;
using Nivra.Engine.UI;

namespace Nivra.Vehicles;

/// <summary>The on-screen twin of the reset key: puts the car being driven back on its wheels.</summary>
public static class CarResetButton
{
    public const string Label = "Reset car";

    /// <param name="parent">Where the button goes (a canvas or a panel).</param>
    /// <param name="car">The car to reset when pressed; null (nobody driving) does nothing.</param>
    public static Button Build(Transform parent, Func<CarController?> car)
    {
        var button = UiBuilder.Button(parent, "ResetCar", Label, new Vector2(140, 40), 16);
        button.OnClick.AddListener(() => car()?.ResetOnWheels());
        return button;
    }
}
