/*
 * Checks that the cars built by CarModels have the object layout the game relies on, rest properly
 * on their wheels, and can be painted and given other wheels. Parts are reached by child index,
 * not by name, so the order of children in a model is part of its contract. Only the first test
 * adds physics, since it lets the car drop and settle.
 */
using System.Numerics;
using Nivra.Content;
using Nivra.Engine;
using Nivra.Engine.Hosting;
using Nivra.Engine.Physics;
using Nivra.Engine.Rendering;
using Nivra.Vehicles;

namespace Nivra.Game.Tests.Content;

public sealed class CarModelTests
{
    public static TheoryData<string> CarIds => new(CarModels.Ids);

    [Theory]
    [MemberData(nameof(CarIds))]
    public void Model_HasTheLayoutTheGameReadsAndSettlesOnItsWheels(string carId)
    {
        using var host = new HeadlessHost(0.02f);
        host.Runtime.AddSystem(new PhysicsSystem());
        var ground = new GameObject("Ground") { Tag = "Road" };
        ground.AddComponent<BoxCollider>().Size = new Vector3(200, 1, 200);
        // The box is 1 thick, so its centre at -0.5 puts the road surface at y 0; the car starts
        // 0.6 above and falls onto it.
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        var car = CarModels.Build(carId, new Vector3(0, 0.6f, 0), Quaternion.Identity);

        var root = car.GameObject;
        Assert.Equal((carId, "Car"), (root.Name, root.Tag));
        // Children of the root by index: 0 holds the body, 1 an object tagged "Car", 2 the four
        // wheels, 3 a trigger box. A reordered model would break these lookups.
        var bodyParts = root.Transform.GetChild(0).GetChild(0);
        Assert.True(bodyParts.ChildCount >= 2);
        for (int i = 0; i < bodyParts.ChildCount; i++)
            Assert.NotNull(bodyParts.GetChild(i).GameObject.GetComponent<MeshRenderer>());
        Assert.Equal("Car", root.Transform.GetChild(1).GetChild(0).GameObject.Tag);
        Assert.Equal(4, root.Transform.GetChild(2).GameObject.GetComponentsInChildren<Wheel>().Length);
        Assert.True(root.Transform.GetChild(3).GameObject.GetComponent<BoxCollider>()!.IsTrigger);
        var seats = root.GetComponent<CarModelInfo>()!.Seats;
        // The filter leaves one entry for each seat that takes ownership, so comparing with a
        // single true means exactly one such seat; the next check pins it to the first.
        Assert.Equal(new[] { true }, seats.Where(s => s.TakeOwnership).Select(s => s.TakeOwnership));
        Assert.True(seats[0].TakeOwnership);
        Assert.All(seats, s => Assert.True(Vector3.Distance(s.Chair.Position, s.ExitLocation.Position) > 1f));

        host.RunFor(3f);
        // At rest every wheel touches the road and the body sits clear of it.
        Assert.All(car.Wheels, w => Assert.True(w.IsGrounded, $"{carId} {w.Name} is in the air"));
        Assert.InRange(root.Transform.Position.Y, 0.2f, 0.7f);
        Assert.True(car.Speed < 1f);
    }

    [Theory]
    [InlineData(CarMeshes.TwoMaterialModel, true)]
    [InlineData(CarModels.StarterCar, false)]
    public void Painting_ByTheBodyPartRule_ChangesThisCarAlone(string carId, bool paintInSecondMaterial)
    {
        using var host = new HeadlessHost();
        var car = CarModels.Build(carId, Vector3.Zero, Quaternion.Identity).GameObject;
        var other = CarModels.Build(carId, new Vector3(10, 0, 0), Quaternion.Identity).GameObject;
        var parts = car.Transform.GetChild(0).GetChild(0);
        var paint = new Color(0.1f, 0.9f, 0.2f);
        CarPaint.PaintBody(car, paint);
        for (int i = 0; i < parts.ChildCount; i++)
        {
            var renderer = parts.GetChild(i).GameObject.GetComponent<MeshRenderer>()!;
            // In the two-material model, part 0 still has a single material, and the other parts
            // carry the paint in slot 1; in the starter car it is slot 0 throughout.
            bool second = paintInSecondMaterial && i > 0;
            Assert.Equal(second ? 2 : 1, renderer.Materials.Length);
            Assert.Equal(paint, renderer.Materials[second ? 1 : 0].Color);
        }
        // Looks at part 1 of the second car in the slot where the paint would land, to show that
        // the two cars do not share the painted material.
        var untouched = other.Transform.GetChild(0).GetChild(0).GetChild(1).GameObject.GetComponent<MeshRenderer>()!;
        Assert.NotEqual(paint, untouched.SharedMaterials[paintInSecondMaterial ? 1 : 0].Color);
    }

    [Fact]
    public void ChangeableWheels_DifferInSize_AndAChangeTakesTheModelsRadius()
    {
        using var host = new HeadlessHost();
        // Comes before the wheel list is read, because the list and the change below depend on the
        // installed models.
        CarWheels.Install();
        Assert.True(VehicleKit.ChangeableWheels.Select(w => w.Radius).Distinct().Count() >= 4);
        var car = CarModels.Build(CarModels.StarterCar, Vector3.Zero, Quaternion.Identity);
        car.ChangeWheels(2);
        Assert.All(car.Wheels, w => Assert.Equal(VehicleKit.ChangeableWheels[2].Radius, w.Radius));
    }
}
