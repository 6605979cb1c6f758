using System.Numerics;
using Nivra.Engine;
using Nivra.Engine.UI;

namespace Nivra.Vehicles;

/// <summary>
/// The on-screen twin of the reset key: a button that puts the car being driven back on its
/// wheels, shown only while somebody drives. Sits on the panel or canvas that holds the button.
/// </summary>
public sealed class CarResetButton : Component
{
    public const string Label = "Reset car";

    private Func<CarController?> _car = () => null;

    public Button Button { get; private set; } = null!;

    /// <param name="parent">Where the button goes (a canvas or a panel).</param>
    /// <param name="car">The car to reset; null while nobody drives, which hides the button.</param>
    public static CarResetButton Build(Transform parent, Func<CarController?> car)
    {
        var reset = parent.GameObject.AddComponent<CarResetButton>();
        reset._car = car;
        reset.Button = UiBuilder.Button(parent, "ResetCar", Label, new Vector2(140, 40), 16);
        reset.Button.OnClick.AddListener(() => reset._car()?.ResetOnWheels());
        reset.Button.GameObject.SetActive(car() is not null);
        return reset;
    }

    protected override void Update()
    {
        bool driving = _car() is not null;
        if (Button.GameObject.ActiveSelf != driving)
            Button.GameObject.SetActive(driving);
    }
}
