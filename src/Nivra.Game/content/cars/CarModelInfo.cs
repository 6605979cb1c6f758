using Nivra.Engine;

namespace Nivra.Content;

/// <summary>
/// On the root of every car model: its car id and its seats in order (the driver's first), so the
/// seat component can build its seat list from the model.
/// </summary>
public sealed class CarModelInfo : Component
{
    public string CarId { get; internal set; } = "";

    public List<CarSeatPoint> Seats { get; } = new();
}
