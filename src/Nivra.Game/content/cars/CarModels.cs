/*
 * Holds the table of car shapes and turns a car id into a car, a template or a preview. Build
 * looks the id up with Shape and hands the result to CarModelBuilder; Prefab wraps Build in a
 * function, and Register enters those templates and the preview factories in the resource
 * registry. ContentResources calls Register, then walks Ids again to put the same "Cars/" names on
 * the network's allow-list, so an entry added to Shapes reaches both.
 */
using System.Numerics;
using Nivra.Engine;
using Nivra.Engine.Resources;
using Nivra.Vehicles;

namespace Nivra.Content;

/// <summary>
/// The car models by car id (the ids of the backend's car catalog "TEST"), their templates as the
/// resources "Cars/" + id and their preview pictures "CarsPreview/" + id.
/// </summary>
public static class CarModels
{
    public const string ResourcePrefix = "Cars/";
    public const string PreviewPrefix = "CarsPreview/";
    public const string StarterCar = "Chevrolet_Cruze_15";

    /// <summary>
    /// The starter car must stay first, because Build falls back to index 0. Values left out come
    /// from CarShape's defaults, and Wheels has to be a valid index in CarWheels.Models (0 to 5).
    /// Keep the ids unique: Shape returns the first match and CarMeshes caches by id, so a second
    /// entry with the same id would get the first one's body.
    /// </summary>
    public static readonly IReadOnlyList<CarShape> Shapes = new CarShape[]
    {
        new() { CarId = StarterCar, Style = CarStyle.Saloon, Paint = new Color(0.78f, 0.1f, 0.1f), Wheels = 0 },
        new()
        {
            CarId = "Hatchback_3", Style = CarStyle.Hatchback, Paint = new Color(0.98f, 0.78f, 0.15f),
            Length = 3.9f, Width = 1.74f, Belt = 0.92f, Roof = 1.5f, CabinFront = 1.25f, CabinRear = 3.8f,
            WindscreenRake = 0.65f, RearRake = 0.18f, TailDrop = 0.02f, WheelBase = 2.5f, Track = 1.5f, Mass = 1050f, Wheels = 5,
        },
        new()
        {
            CarId = "Coupe_7", Style = CarStyle.Coupe, Paint = new Color(0.15f, 0.4f, 0.8f),
            Length = 4.5f, Width = 1.82f, Belt = 0.88f, Roof = 1.33f, CabinFront = 1.55f, CabinRear = 3.9f,
            WindscreenRake = 0.8f, RearRake = 1.2f, Seats = 2, Mass = 1200f, Power = 1.2f, Wheels = 1,
        },
        new()
        {
            CarId = CarMeshes.TwoMaterialModel, Style = CarStyle.Pickup, Paint = new Color(0.85f, 0.86f, 0.88f),
            Length = 5.3f, Width = 1.86f, Clearance = 0.36f, Belt = 1.18f, Roof = 1.85f, NoseDrop = 0.12f, TailDrop = 0f,
            CabinFront = 1.45f, CabinRear = 3.55f, BedFront = 3.6f, WindscreenRake = 0.55f, RearRake = 0.06f,
            WheelBase = 3.1f, Track = 1.6f, Mass = 1800f, Power = 1.35f, Wheels = 2,
        },
        new()
        {
            CarId = "SUV_13", Style = CarStyle.Suv, Paint = new Color(0.14f, 0.32f, 0.22f),
            Length = 4.75f, Width = 1.92f, Clearance = 0.32f, Belt = 1.12f, Roof = 1.82f, NoseDrop = 0.14f, TailDrop = 0.02f,
            CabinFront = 1.4f, CabinRear = 4.6f, WindscreenRake = 0.6f, RearRake = 0.12f,
            WheelBase = 2.85f, Track = 1.64f, Mass = 1700f, Power = 1.3f, Wheels = 2,
        },
        new()
        {
            CarId = "Sport_11", Style = CarStyle.Sports, Paint = new Color(0.95f, 0.45f, 0.05f),
            Length = 4.4f, Width = 1.95f, Clearance = 0.14f, Belt = 0.74f, Roof = 1.14f, NoseDrop = 0.26f, TailDrop = 0.04f,
            CabinFront = 1.85f, CabinRear = 3.55f, WindscreenRake = 0.75f, RearRake = 0.8f,
            WheelBase = 2.6f, Track = 1.66f, Seats = 2, Mass = 1250f, Power = 1.6f, Wheels = 3,
        },
    };

    public static IEnumerable<string> Ids => Shapes.Select(s => s.CarId);

    /// <summary>
    /// Matches the bare id exactly, including case and without the "Cars/" prefix; null when there
    /// is no match.
    /// </summary>
    public static CarShape? Shape(string carId) => Shapes.FirstOrDefault(s => s.CarId == carId);

    /// <summary>
    /// A new car of model <paramref name="carId"/> (the starter car for an unknown id, with a warning
    /// in the log, so a catalog entry without a model still gives the player something to drive).
    /// </summary>
    public static CarController Build(string carId, Vector3 position, Quaternion rotation)
    {
        var shape = Shape(carId);
        if (shape is null)
        {
            Engine.Logging.Log.Warning("content", $"no car model '{carId}'; building the starter car instead");
            // The car then carries the starter's identity too: its object name and
            // CarModelInfo.CarId come from the shape, not from the id asked for.
            shape = Shapes[0];
        }
        return CarModelBuilder.Build(shape, position, rotation);
    }

    /// <summary>
    /// The id is not checked here: an unknown one still gives a template under the requested name,
    /// and the fallback happens when the function runs. Each run builds a new car with its own
    /// paint material, while the meshes come from the cache.
    /// </summary>
    public static Prefab Prefab(string carId) => new(ResourcePrefix + carId, () => Build(carId, Vector3.Zero, Quaternion.Identity).GameObject);

    /// <summary>Registers "Cars/" + id and "CarsPreview/" + id for every model.</summary>
    public static void Register(ResourceRegistry resources)
    {
        foreach (var id in Ids)
        {
            resources.Add(ResourcePrefix + id, Prefab(id));
            string carId = id;
            resources.AddFactory(PreviewPrefix + id, () => PreviewPictures.Car(carId));
        }
    }
}
