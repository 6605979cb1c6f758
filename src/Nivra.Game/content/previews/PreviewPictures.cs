using System.Numerics;
using Nivra.Engine;
using Nivra.Engine.Rendering;

namespace Nivra.Content;

/// <summary>The shop pictures: each car model from the front three-quarter view, each clothing piece on its own.</summary>
public static class PreviewPictures
{
    public const int CarWidth = 256, CarHeight = 160;
    public const int ProductSize = 160;
    /// <summary>
    /// The direction of looking, not the camera's position: it points towards +Z and down, so the
    /// viewer is above and on the -Z side, where CarShapes puts the front axle.
    /// </summary>
    private static readonly Vector3 CarView = new(-0.75f, -0.45f, 1f);

    /// <summary>The car as it is built, in its own paint, with its wheels.</summary>
    public static Picture Car(string carId)
    {
        // An unknown id is drawn as the first shape, yet the picture still bears the id that was
        // asked for.
        var shape = CarModels.Shape(carId) ?? CarModels.Shapes[0];
        return PreviewRasterizer.Render(CarModels.PreviewPrefix + carId, CarShapes(shape), CarWidth, CarHeight, CarView);
    }

    /// <summary>The car in the paint a player gave it, for his garage's list.</summary>
    public static Picture Car(string carId, Color paint)
    {
        var shape = (CarModels.Shape(carId) ?? CarModels.Shapes[0]) with { Paint = paint };
        return PreviewRasterizer.Render(CarModels.PreviewPrefix + carId + "/painted", CarShapes(shape), CarWidth, CarHeight, CarView);
    }

    public static List<PreviewShape> CarShapes(CarShape shape)
    {
        float radius = CarWheels.Models[shape.Wheels].Radius;
        // Moves the origin to wheel-centre height, midway between the axles, so the wheels below
        // need only plus or minus half the track and wheelbase. With a front axle at 0.8 and a
        // wheelbase of 2.6 the shift is -2.1, taking the axles from 0.8 and 3.4 to -1.3 and 1.3.
        var meshes = CarMeshes.For(shape, Matrix4x4.CreateTranslation(0f, -radius, -(shape.FrontAxle + shape.WheelBase / 2f)));
        var list = new List<PreviewShape>();
        for (int i = 0; i < meshes.Parts.Length; i++)
        {
            var colors = meshes.TwoMaterials && i > 0 ? new[] { CarModelBuilder.Trim.Color, shape.Paint } : new[] { shape.Paint };
            list.Add(new PreviewShape(meshes.Parts[i].Mesh, Matrix4x4.Identity, colors));
        }
        list.Add(new PreviewShape(meshes.Windows, Matrix4x4.Identity, new[] { CarModelBuilder.Glass.Color }));
        list.Add(new PreviewShape(meshes.Details, Matrix4x4.Identity, new[] { CarModelBuilder.HeadLight.Color, CarModelBuilder.TailLight.Color, CarModelBuilder.Trim.Color, CarModelBuilder.Plate.Color }));
        var (wheel, wheelColors) = CarWheels.Look(shape.Wheels);
        foreach (float x in new[] { -shape.Track / 2f, shape.Track / 2f })
        {
            foreach (float z in new[] { -shape.WheelBase / 2f, shape.WheelBase / 2f })
                list.Add(new PreviewShape(wheel, Matrix4x4.CreateTranslation(x, 0f, z), wheelColors));
        }
        return list;
    }

    /// <summary>The clothing piece alone, seen from the front and a little to the side.</summary>
    public static Picture Product(string productId)
    {
        var design = ClothingCatalog.Pieces.FirstOrDefault(p => p.ProductId == productId);
        var shapes = new List<PreviewShape>();
        if (design is not null)
        {
            // An unknown product leaves the list empty, and Render then returns its picture with
            // no pixels drawn.
            foreach (var (bone, mesh, materials) in design.Parts)
                shapes.Add(new PreviewShape(mesh, CharacterBones.RestFromRoot(bone), Array.ConvertAll(materials, m => m.Color)));
        }
        return PreviewRasterizer.Render(ClothingCatalog.PreviewPrefix + productId, shapes, ProductSize, ProductSize, new Vector3(-0.45f, -0.3f, 1f), margin: 0.12f);
    }
}
