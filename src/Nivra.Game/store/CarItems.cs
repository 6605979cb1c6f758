using Nivra.Vehicles;

/// <summary>
/// One car of the backend's car catalog. Entries are made by the catalog load and shared by
/// reference (the profile's list, the selected car, the garage's previews); nobody copies one.
/// </summary>
public class CarItems
{
    /// <summary>Catalog item id; also the model name ("Cars/" + id, "CarsPreview/" + id).</summary>
    public string CarId { get; set; } = "";

    /// <summary>Price in coins ("GO").</summary>
    public int CarPrice { get; set; }

    public bool IsBought { get; set; }

    /// <summary>The garage's preview copy of this car; null until the garage builds its previews.</summary>
    public CarController? CarController { get; set; }

    /// <summary>
    /// The player's customization of this car: a fresh record, or the very record object held in
    /// the profile's stored list when one exists for this car.
    /// </summary>
    public CarCustomztionJson carCustomztionJson { get; set; } = new();
}
